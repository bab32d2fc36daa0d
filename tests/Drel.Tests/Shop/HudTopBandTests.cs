/*
 * Shows the pieces of the HUD's top band together and compares their screen rectangles. The first
 * test sets the font, window size, scale and shop name before stepping, then gathers each piece
 * that leaves the window or meets another into one failure message. The second changes the scale
 * on a running scene and checks two neighbouring pairs again. Both look pieces up by object name
 * through Find, so renaming a HUD object breaks them.
 */
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Shop;

/// <summary>The HUD's top band: nothing covers anything else at any offered interface scale.</summary>
public class HudTopBandTests
{
    // About as wide as the desktop's font, so a long name takes the room it will on screen.
    sealed class WideFont : ITextMeasurer
    {
        /// <summary>
        /// Width grows with the number of characters, whichever they are: 10 bold characters at
        /// size 20 measure 10 * 20 * 0.64 = 128.
        /// </summary>
        public float Measure(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.64f : 0.58f);
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    // The pieces of the top band, all shown at once (the gift, the sale's gain and the deliveries come and go).
    static readonly string[] Pieces =
        ["CashPanel", "EnergyPanel", "CashChanged", "OnlineGiftIcon", "LevelPanel", "Clock", "MainPanel", "NameStore",
         "EmptyHand", "ActiveEraser", "SettingBtn"];

    [Theory]
    // window size, interface scale (the slider offers 0.5 to 1.5), shop name
    [InlineData(1280, 720, 0.5f, "Drel Mart")]
    [InlineData(1280, 720, 1.0f, "Drel Mart")]
    [InlineData(1280, 720, 1.25f, "Drel Mart")]
    [InlineData(1280, 720, 1.5f, "Drel Mart")]
    [InlineData(1024, 768, 0.5f, "Drel Mart")]
    [InlineData(1024, 768, 1.25f, "Drel Mart")]
    [InlineData(1024, 768, 1.0f, "Drel Mart")]
    [InlineData(1024, 768, 1.5f, "Drel Mart")]
    [InlineData(1024, 768, 1.5f, "The Corner Shop Xyzq")]
    [InlineData(1280, 720, 1.5f, "The Corner Shop Xyzq")]
    public void No_two_pieces_of_the_top_band_overlap(int width, int height, float scale, string name)
    {
        using var f = new ShopFixture();
        f.World.UI.TextMeasurer = new WideFont();
        f.World.Screen.SetSize(width, height);
        f.World.Screen.ScalingFactor = scale;
        f.Shop.NameStore!.Text = name;
        var rects = new List<(string name, RectF rect)>();
        foreach (var n in Pieces)
        {
            // A missing piece fails by name here instead of as a null reference further down.
            var o = Find(f.Scene.Hud.SceneObject, n) ?? throw new Xunit.Sdk.XunitException($"no {n} on the HUD");
            o.SetActive(true);
            // Only the direct parent is switched on as well; a piece nested under a deeper
            // inactive object would stay hidden.
            if (o.Transform.Parent?.SceneObject is { ActiveSelf: false } parent) parent.SetActive(true);
        }
        f.Step(2);
        // Rectangles are read in a second pass, once all the pieces are active and the world has
        // stepped, so they belong to the same layout.
        foreach (var n in Pieces) rects.Add((n, Find(f.Scene.Hud.SceneObject, n)!.Rect().ScreenRect));

        var bad = new List<string>();
        for (var i = 0; i < rects.Count; i++)
        {
            var (a, r) = rects[i];
            // Touching the window's edge is allowed: at width 1280 a right edge of 1280 passes and
            // 1281 is reported.
            if (r.Left < 0 || r.Top < 0 || r.Right > width || r.Bottom > height) bad.Add($"{a} {r} is off the screen");
            // Starting at i + 1 compares each pair once and never a piece with itself, which makes
            // 55 pairs for the 11 pieces.
            for (var j = i + 1; j < rects.Count; j++)
                if (!r.Intersect(rects[j].rect).IsEmpty) bad.Add($"{a} {r} overlaps {rects[j].name} {rects[j].rect}");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void The_band_follows_a_change_of_scale()
    {
        using var f = new ShopFixture();
        f.World.Screen.SetSize(1280, 720);
        f.World.Screen.ScalingFactor = 1f;
        f.Step();
        var tools = Find(f.Scene.Hud.SceneObject, "SettingBtn")!.Rect();
        var level = Find(f.Scene.Hud.SceneObject, "LevelPanel")!.Rect();
        Assert.True(level.ScreenRect.Intersect(tools.ScreenRect).IsEmpty);

        // The same two RectTransforms are kept and only their ScreenRect is read again, so the
        // layout must move the existing objects.
        f.World.Screen.ScalingFactor = 1.5f;
        f.Step();
        Assert.True(level.ScreenRect.Intersect(tools.ScreenRect).IsEmpty, $"{level.ScreenRect} {tools.ScreenRect}");
        Assert.True(Find(f.Scene.Hud.SceneObject, "Clock")!.Rect().ScreenRect.Intersect(Find(f.Scene.Hud.SceneObject, "EmptyHand")!.Rect().ScreenRect).IsEmpty);
    }

    /// <summary>
    /// Returns the first object with that name, inactive ones included, or null when there is none.
    /// </summary>
    static SceneObject? Find(SceneObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<RectTransform>(includeInactive: true))
            if (t.SceneObject.Name == name) return t.SceneObject;
        return null;
    }
}
