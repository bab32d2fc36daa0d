/*
 * Checks that tutorial panels keep clear of the step's target, and that a target out of view gets
 * an edge marker with a turning cue. AtStep starts a shop at a chosen tutorial step; PutOnScreenAt
 * and TurnFromBinArrow then set the camera so that the target lies at a known pixel or bearing.
 * Both step the world before returning, because the guide's rectangles and cue are read straight
 * afterwards. Screen coordinates run from the top left, with Y growing downwards.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Tutorial;

/// <summary>The tutorial's words and the HUD's hints never hide the step's target; a target out of view is pointed to.</summary>
public class TutorialGuidanceTests
{
    /// <summary>
    /// The progress is written in the beforeLoad callback, so the scene comes up already at this
    /// step. Throwing is allowed from step 2, the bin step, onwards. The caller owns the fixture
    /// and disposes it.
    /// </summary>
    static ShopFixture AtStep(int step, bool lessonDone = true)
    {
        var f = new ShopFixture(beforeLoad: _ =>
        {
            var o = DataRuntimeManager.Instance!.OtherData;
            o.TutorialIndex = step;
            o.FirstTimePlay = !lessonDone;
            o.ShowWelcome = false;
            o.CanThrowNow = step >= 2;
        });
        f.Seconds(0.5f);
        return f;
    }

    static TutorialGuide Guide(ShopFixture f) => f.World.FindObjectOfType<TutorialGuide>()!;

    static Vector3 ArrowAt(ShopFixture f, int step) => f.Pointers()[step].indicator!.Transform.Position;

    /// <summary>Turns the view so the point <paramref name="target"/> shows at window pixel <paramref name="pixel"/>.</summary>
    static void PutOnScreenAt(ShopFixture f, Vector3 target, Vector2 pixel)
    {
        // Looking straight at the target gives a starting view; the turn that follows carries the
        // ray through the wanted pixel onto the target, so the target then shows at that pixel.
        var cam = f.Player.CameraTransform!;
        cam.LookAt(target);
        var camera = cam.SceneObject.GetComponent<Camera>()!;
        var through = Vector3.Normalize(camera.ScreenPointToRay(pixel).Direction);
        var toTarget = Vector3.Normalize(target - cam.Position);
        var axis = Vector3.Cross(through, toTarget);
        // When the two directions already agree the cross product is close to zero and normalizing
        // it would give no usable axis, so the turn is skipped.
        if (axis.LengthSquared() > 1e-10f)
        {
            // Rounding can take the dot product just past 1, where Acos returns NaN, hence the
            // clamp.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(through, toTarget), -1, 1));
            // The turn stands on the left of the product, so it is applied in world space after
            // the current rotation.
            cam.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle) * cam.Rotation);
        }
        f.Step(2);
    }

    /// <summary>From beside the bin, looks at its arrow, then turns away from it by the bearing.</summary>
    static void TurnFromBinArrow(ShopFixture f, float right, float up)
    {
        f.Player.Transform.Position = new Vector3(2.5f, 0, 1f);
        f.Step();
        var cam = f.Player.CameraTransform!;
        var arrow = ArrowAt(f, 2);
        cam.LookAt(arrow);
        // The bearing is the target's as seen from the view, so the view turns the opposite way:
        // for 90 it swings 90 degrees to the left, which leaves the arrow on the right.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -right * MathF.PI / 180);
        var to = Vector3.Transform(Vector3.Normalize(arrow - cam.Position), yaw);
        var flat = Vector3.Normalize(new Vector3(to.X, 0, to.Z));
        // The pitch is measured from the horizon, not from the arrow: an up of -70 makes the
        // camera look 70 degrees above level, with the arrow far below.
        var pitch = -up * MathF.PI / 180;
        cam.LookAt(cam.Position + flat * MathF.Cos(pitch) + Vector3.UnitY * MathF.Sin(pitch));
        f.Step(2);
    }

    public static TheoryData<string, int, float, float> Covered => new()
    {
        // which panel, step, where the player stands (x, z); the target is put under the panel's home
        { "TutorialExplain", 0, -1.2f, -5.5f },
        { "TutorialExplain", 1, -3f, 0.5f },
        { "TutorialExplain", 2, 2.5f, 1f },
        { "TutorialExplain", 4, 1.15f, -3.2f },
        { "MoveHint", 0, -1.2f, -5.5f },
    };

    [Theory]
    [MemberData(nameof(Covered))]
    public void A_panel_the_target_would_be_under_moves_clear_of_the_target_and_its_arrow(string panelName, int step, float x, float z)
    {
        // Only the walking hint needs the first lesson unfinished; the other rows start with it
        // done.
        using var f = AtStep(step, lessonDone: panelName != "MoveHint");
        if (panelName == "MoveHint")
        {
            // The lesson's walking hint is up (the looking part done).
            f.Input.SetAxis("RotationX", 2);
            f.Step();
            f.Input.SetAxis("RotationX", 0);
            f.Seconds(1.2f);
        }
        var panel = f.World.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.Name == panelName);
        Assert.True(panel.SceneObject.ActiveInHierarchy, panelName + " is up");
        f.Player.Transform.Position = new Vector3(x, 0, z);
        f.Step();
        var arrow = ArrowAt(f, step);
        // Its home, with the target well away from it.
        var away = new Vector2(f.World.Screen.Width * 0.7f, f.World.Screen.Height * 0.25f);
        PutOnScreenAt(f, arrow, away);
        // The home rectangle has to be read before the arrow is put at its centre, since the panel
        // moves away from then on.
        var home = panel.ScreenRect;
        PutOnScreenAt(f, arrow, home.Center);

        var guide = Guide(f);
        Assert.True(guide.TargetOnScreen);
        var now = panel.ScreenRect;
        // Shows that the panel really moved, as the overlap checks alone do not.
        Assert.NotEqual(home, now);
        Assert.True(now.Intersect(guide.TargetRect).IsEmpty, $"{panelName} {now} over the target {guide.TargetRect}");
        var camera = f.Player.CameraTransform!.SceneObject.GetComponent<Camera>()!;
        // The tip is tested as a point of its own, besides the target's rectangle.
        var tip = camera.WorldToScreenPoint(arrow);
        Assert.False(now.Contains(new Vector2(tip.X, tip.Y)), "the arrow's tip shows");
        Assert.True(now.Left >= 0 && now.Top >= 0 && now.Right <= f.World.Screen.Width && now.Bottom <= f.World.Screen.Height, "still on screen");

        // Looking away from the target brings it home.
        PutOnScreenAt(f, arrow, away);
        Assert.True(guide.TargetOnScreen);
        // The panel can be expected home only if the target leaves that place free, so this is
        // checked before the positions are compared.
        Assert.True(home.Intersect(guide.TargetRect).IsEmpty, $"target {guide.TargetRect} still over home");
        Assert.Equal(home, panel.ScreenRect);
    }

    [Theory]
    // the target's bearing from the view (degrees to the right, up), the cue, the edge the marker is at
    [InlineData(-90f, 0f, "Turn left", "left")]
    [InlineData(90f, 0f, "Turn right", "right")]
    [InlineData(60f, 10f, "Turn right", "right")]
    [InlineData(180f, 0f, "Turn around", "any")]
    [InlineData(0f, -70f, "Look down", "bottom")]
    [InlineData(0f, 0f, "", "none")]
    public void A_target_out_of_view_gets_a_marker_at_the_window_s_edge_that_says_which_way_to_turn(float right, float up, string cue, string side)
    {
        using var f = AtStep(2);
        TurnFromBinArrow(f, right, up);

        var guide = Guide(f);
        var marker = guide.edge!;
        Assert.Equal(cue, guide.Cue);
        // With the target in view there is no marker to place, so the case ends before the edge
        // checks.
        if (side == "none")
        {
            Assert.True(guide.TargetOnScreen);
            Assert.False(marker.SceneObject.ActiveInHierarchy);
            return;
        }
        Assert.False(guide.TargetOnScreen);
        Assert.True(marker.SceneObject.ActiveInHierarchy);
        var r = marker.ScreenRect;
        float w = f.World.Screen.Width, h = f.World.Screen.Height;
        Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= w && r.Bottom <= h, $"marker {r} on screen");
        // A target straight behind may be marked at either side, so "any" has no case here and
        // only the on-screen check applies. On a screen 1000 wide, left means a centre below 200
        // and right one above 800.
        switch (side)
        {
            case "left": Assert.True(r.Center.X < w * 0.2f, $"marker {r} at the left edge"); break;
            case "right": Assert.True(r.Center.X > w * 0.8f, $"marker {r} at the right edge"); break;
            case "bottom": Assert.True(r.Center.Y > h * 0.75f, $"marker {r} at the bottom edge"); break;
        }
    }

    [Theory]
    // bearings (right, up) whose plain edge spot lies under a panel: the step panel and the energy
    // counter at the upper left, the advert banner at the bottom, the store level at the top
    [InlineData(-60f, 20f, "Turn left", "left")]
    [InlineData(-70f, 8f, "Turn left", "left")]
    [InlineData(0f, -70f, "Look down", "bottom")]
    [InlineData(0f, 70f, "Look up", "top")]
    public void The_edge_marker_is_never_under_the_step_panel_the_banner_or_the_hud(float right, float up, string cue, string side)
    {
        using var f = AtStep(2);
        var ads = f.World.FindObjectOfType<HouseAdScreen>(includeInactive: true)!;
        // The banner is switched on by hand so that the bottom edge is taken when the marker is
        // placed.
        ads.banner.SetActive(true);
        TurnFromBinArrow(f, right, up);

        var guide = Guide(f);
        Assert.Equal(cue, guide.Cue);
        var r = guide.edge!.ScreenRect;
        float w = f.World.Screen.Width, h = f.World.Screen.Height;
        Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= w && r.Bottom <= h, $"marker {r} on screen");
        // Inactive objects are searched too, so a hidden panel is still found by name; Single
        // fails if a name is missing or appears twice.
        var all = f.World.FindObjectsOfType<RectTransform>(includeInactive: true);
        foreach (var name in new[] { "TutorialExplain", "CashPanel", "EnergyPanel", "LevelPanel", "Clock" })
        {
            var p = all.Single(x => x.Name == name);
            // A hidden panel covers nothing, so the marker may lie over its place.
            if (!p.SceneObject.ActiveInHierarchy) continue;
            Assert.True(r.Intersect(p.ScreenRect).IsEmpty, $"marker {r} under {name} {p.ScreenRect}");
        }
        // Confirms that the banner stayed up through the turn; clearing a hidden one would prove
        // nothing.
        Assert.True(ads.banner.ActiveInHierarchy);
        var banner = ads.banner.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.Intersect(banner).IsEmpty, $"marker {r} under the banner {banner}");
        switch (side)
        {
            case "left": Assert.True(r.Center.X < w * 0.2f, $"marker {r} at the left edge"); break;
            case "bottom": Assert.True(r.Center.Y > h * 0.75f, $"marker {r} at the bottom edge"); break;
            // The limit is looser than at the bottom, 35% of the height against 25%, which leaves
            // room for a marker pushed below the panels at the top.
            case "top": Assert.True(r.Center.Y < h * 0.35f, $"marker {r} at the top"); break;
        }
    }
}
