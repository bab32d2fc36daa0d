/*
 * Runs the sandbox scene in a real world, stepping 60 frames a second, and checks its physics, its
 * walker and its widget panel. The constructor loads the scene and keeps the parts its factory
 * returns; xUnit makes a new instance for each test, so each starts from a fresh scene. Most tests
 * step frames and collect what was seen on the way, because the end state alone would not show a
 * flight or a walk. The panel test sets values on the widgets and then looks for the effect
 * elsewhere in the scene.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tools;

namespace Drel.Tests.Sandbox;

public sealed class SandboxSceneTests : IDisposable
{
    const float Dt = 1f / 60f;

    readonly World world;
    readonly ScriptedInput input;
    readonly SandboxParts parts;

    public SandboxSceneTests()
    {
        world = new World(new WorldOptions { DataPath = Path.Combine(Path.GetTempPath(), "drel-tests", Guid.NewGuid().ToString("N")), Seed = 3 });
        input = world.UseScriptedInput();
        SandboxParts? built = null;
        // The factory runs when the scene is loaded, so Register has to come before LoadNow, and
        // built is filled only once LoadNow returns.
        world.Scenes.Register(SandboxScene.Name, w => built = SandboxScene.Create(w));
        world.Scenes.LoadNow(SandboxScene.Name);
        parts = built!;
    }

    public void Dispose()
    {
        // Read before the world is disposed; the folder is deleted only afterwards, when the world
        // no longer has it in use.
        var path = world.DataPath;
        world.Dispose();
        try { Directory.Delete(path, true); } catch (IOException) { }
    }

    [Fact]
    public void The_game_boot_knows_the_sandbox_scene()
    {
        using var w = new World(new WorldOptions { DataPath = Path.Combine(Path.GetTempPath(), "drel-tests", Guid.NewGuid().ToString("N")), Seed = 1 });
        // Starts through the game's own boot instead of the bare registration in the constructor,
        // so this fails if ToolScenes stops registering the scene.
        GameBoot.Start(w, SandboxScene.Name, moreScenes: ToolScenes.Register);
        w.Step(Dt);
        Assert.Equal(SandboxScene.Name, w.Scenes.ActiveScene.Name);
        Assert.NotNull(w.FindObjectOfType<SandboxWalker>());
        Assert.NotNull(w.MainCamera);
    }

    [Fact]
    public void The_thrown_box_flies_lands_and_comes_to_rest_on_the_ground()
    {
        var box = parts.Box;
        var highest = float.MinValue;
        var furthest = float.MinValue;
        // 300 frames are five seconds, time enough to rise, land and settle. The highest and
        // furthest points are kept on the way because the box ends up on the ground.
        for (var i = 0; i < 300; i++)
        {
            world.Step(Dt);
            highest = MathF.Max(highest, box.Transform.Position.Y);
            furthest = MathF.Max(furthest, box.Transform.Position.X);
        }

        Assert.True(highest > SandboxScene.BoxStart.Y + 0.2f, $"the impulse should lift the box, top {highest}");
        Assert.True(furthest > SandboxScene.BoxStart.X + 2f, $"the impulse should carry the box sideways, reached x {furthest}");
        Assert.True(parts.Thrower.Resting);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        // Lying on any face, a cube's centre is half its size above the ground.
        Assert.InRange(box.Transform.Position.Y, SandboxScene.BoxSize / 2 - 0.03f, SandboxScene.BoxSize / 2 + 0.03f);
        Assert.True(world.Log.Entries.All(e => e.Level != LogLevel.Error), string.Join("\n", world.Log.Entries));
    }

    [Fact]
    public void The_walker_animates_its_walk_round_the_wall_and_never_steps_into_it()
    {
        var walker = parts.Walker;
        var wall = parts.Obstacle.WorldBox;
        var animator = walker.GetComponent<Animator>()!;
        var start = walker.Transform.Position;
        var furthest = 0f;
        var sawWalkSpeed = false;
        var leftLeg = walker.Transform.Find("Figure/Hips/LeftUpperLeg")!;
        // Leg angles rounded to whole degrees; more than ten different ones mean the leg is really
        // swinging and not held in one pose.
        var legAngles = new HashSet<int>();
        var passedWall = false;
        for (var i = 0; i < 300; i++)
        {
            world.Step(Dt);
            var p = walker.Transform.Position;
            // Checked in every frame, since a walker cutting through the wall could be clear of it
            // again by the end.
            Assert.False(wall.ContainsXZ(p.X, p.Z, 0.15f), $"the walker stood in the wall at {p}, frame {i}");
            furthest = MathF.Max(furthest, Vector3.Distance(start, p));
            sawWalkSpeed |= animator.GetFloat(HumanoidClips.SpeedParameter) > 1f;
            legAngles.Add((int)MathF.Round(leftLeg.LocalEulerAngles.X));
            // Stays true once the walker has been beyond the wall's far side along X, so turning
            // back later does not undo it.
            passedWall |= p.X > wall.Center.X + wall.Size.X / 2;
        }

        Assert.True(furthest > 3f, $"the walker only got {furthest} m from its start");
        Assert.True(sawWalkSpeed, "the animator never got a walking speed");
        Assert.True(legAngles.Count > 10, "the legs never swung");
        Assert.True(passedWall, "the walker never got past the wall");
    }

    [Fact]
    public void The_walker_goes_back_and_forth_between_its_two_points()
    {
        var w = parts.Walker.GetComponent<SandboxWalker>()!;
        var nearA = false;
        var nearB = false;
        var backAtA = false;
        // 960 frames, 16 seconds, have to hold the way to B and back.
        for (var i = 0; i < 60 * 16; i++)
        {
            world.Step(Dt);
            var p = parts.Walker.Transform.Position;
            if (NavGrid.FlatDistance(p, SandboxScene.WalkB) < 0.3f) nearB = true;
            // Counts only after B has been reached, so standing near A at the start does not pass
            // for a return.
            if (nearB && NavGrid.FlatDistance(p, SandboxScene.WalkA) < 0.3f) backAtA = true;
            nearA |= NavGrid.FlatDistance(p, SandboxScene.WalkA) < 0.3f;
        }
        Assert.True(nearA && nearB && backAtA, $"A {nearA}, B {nearB}, back at A {backAtA}");
        Assert.True(w.LegsDone >= 2);
    }

    [Fact]
    public void The_panel_holds_one_of_every_widget()
    {
        world.Step(Dt);
        var panel = parts.Panel.SceneObject;
        Assert.Contains(panel.GetComponentsInChildren<UIText>(), t => t.Text.Contains("<color=", StringComparison.Ordinal));
        Assert.Contains(panel.GetComponentsInChildren<UIImage>(), i => i.Type == UIImageType.Filled && i.Sprite != null);
        Assert.NotNull(panel.GetComponentInChildren<UIButton>());
        Assert.NotNull(panel.GetComponentInChildren<UISlider>());
        Assert.NotNull(panel.GetComponentInChildren<UIToggle>());
        Assert.NotNull(panel.GetComponentInChildren<UIInputField>());
        Assert.NotNull(panel.GetComponentInChildren<UIDropdown>());
        var scroll = panel.GetComponentInChildren<UIScrollView>();
        Assert.NotNull(scroll);
        // A scroll view with nothing in its list would still be found by the check above, so the
        // list is looked at too.
        Assert.True(scroll.Content!.Transform.ChildCount > 0, "the scroll view's list is empty");
        Assert.NotNull(panel.GetComponentInChildren<CanvasGroup>());

        // Every widget lies inside the window, so none is cut off at 1280×720.
        var screen = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
        // Looks at the UISelectable components; touching the window's edge is allowed, crossing it
        // is not.
        foreach (var s in panel.GetComponentsInChildren<UISelectable>())
        {
            var r = s.Rect.ScreenRect;
            Assert.True(r.Left >= screen.Left && r.Top >= screen.Top && r.Right <= screen.Right && r.Bottom <= screen.Bottom, $"{s.Name} at {r}");
        }
    }

    [Fact]
    public void The_widgets_drive_the_scene()
    {
        // All the steps below share this one world, so each starts from what the one before left
        // behind.
        world.Run(1f, Dt);
        var panel = parts.Panel.SceneObject;

        // The button throws the box again.
        var throws = parts.Thrower.Throws;
        Click(panel.GetComponentInChildren<UIButton>()!.Rect);
        Assert.Equal(throws + 1, parts.Thrower.Throws);

        // The slider sets the sky's hour.
        var slider = panel.GetComponentInChildren<UISlider>()!;
        slider.Value = 21f;
        // Read with no frame stepped in between, so setting the value must reach the sky at once.
        Assert.Equal(21f, world.Sky.Hour, 3);

        // The drop-down sets the camera orbiting.
        var camStart = parts.Camera.Transform.Position;
        panel.GetComponentInChildren<UIDropdown>()!.Value = 1;
        world.Run(1f, Dt);
        Assert.True(Vector3.Distance(camStart, parts.Camera.Transform.Position) > 0.1f);

        // The input field sets the walker's speed.
        var field = panel.GetComponentInChildren<UIInputField>()!;
        // The text is changed between entering and leaving the field, as a player's edit is, and
        // the speed is read only after the field has been left.
        field.ActivateInputField();
        field.Text = "2.5";
        field.DeactivateInputField();
        Assert.Equal(2.5f, parts.Walker.GetComponent<NavMeshAgent>()!.Speed);

        // The toggle pauses the radio.
        var toggle = panel.GetComponentInChildren<UIToggle>()!;
        toggle.IsOn = false;
        // Playing is read one frame after each change of the toggle.
        world.Step(Dt);
        Assert.False(parts.Radio.IsPlaying);
        toggle.IsOn = true;
        world.Step(Dt);
        Assert.True(parts.Radio.IsPlaying);

        // The canvas group's alpha moves.
        var group = panel.GetComponentInChildren<CanvasGroup>()!;
        var alphas = new HashSet<int>();
        // Times 20 and cut to a whole number puts the alpha in steps of 0.05, for instance 0.42 in
        // step 8. More than five steps in two seconds show a real fade and not a flicker.
        for (var i = 0; i < 120; i++) { world.Step(Dt); alphas.Add((int)(group.Alpha * 20)); }
        Assert.True(alphas.Count > 5);
    }

    /// <summary>
    /// Taps the middle of the widget on screen, so the click goes through input and hit testing and
    /// not straight to a handler. The tap is scripted input, so a few frames must be stepped before
    /// the widget can answer it.
    /// </summary>
    void Click(RectTransform rect)
    {
        var c = rect.ScreenRect.Center;
        input.Tap(c.X, c.Y);
        for (var i = 0; i < 4; i++) world.Step(Dt);
    }
}
