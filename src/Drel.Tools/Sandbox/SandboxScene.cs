/*
 * Builds the sandbox yard and its widget panel in code and hands back the pieces as SandboxParts.
 * Create makes the world current, then builds in order of need: the log first, because the thrower
 * and the walker keep a reference to it, then the yard and the camera, and last the panel, which
 * wires its widgets to them. The panel also gives the log the list it writes to, so entries are
 * added after that. Once built, the scene runs by its components' updates, two looping tweens and
 * the widgets' events.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

/// <summary>The pieces of the sandbox a test or a tool may want to reach.</summary>
public sealed class SandboxParts
{
    public required Camera Camera { get; init; }
    public required Rigidbody Box { get; init; }
    public required SandboxThrower Thrower { get; init; }
    /// <summary>
    /// The whole figure rather than one component: its agent, animator and SandboxWalker are
    /// reached through it.
    /// </summary>
    public required SceneObject Walker { get; init; }
    public required NavObstacle Obstacle { get; init; }
    public required Canvas Canvas { get; init; }
    public required RectTransform Panel { get; init; }
    public required SandboxLog Log { get; init; }
    public required Outline Outlined { get; init; }
    public required Outline OutlinedOnTop { get; init; }
    public required Light Lamp { get; init; }
    public required Transform Bouncer { get; init; }
    public required AudioSource Radio { get; init; }
}

/// <summary>
/// A small yard that shows the engine layer at work: a thrown box, a figure walking round a
/// wall, outlines, a lamp and the sun, a bouncing ball, a looping radio, and a panel with one of
/// every widget. Units are metres; the camera looks from the -Z side.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";
    /// <summary>
    /// Sets both the sky and the slider's first value, so the two agree at the start; 16.5 reads as
    /// 16:30.
    /// </summary>
    public const float StartHour = 16.5f;

    // The yard's layout; the wall stands between the walker's two points.
    public static readonly Vector3 WalkA = new(-6.8f, 0, 1.2f);
    public static readonly Vector3 WalkB = new(0.6f, 0, 1.2f);
    /// <summary>
    /// x is midway between A and B: (-6.8 + 0.6) / 2 = -3.1. Along z the wall runs from 0.6 to 3.8,
    /// across the straight line at z = 1.2, so the walker has to go round it. Move the points or
    /// the wall and this must still hold.
    /// </summary>
    public static readonly Vector3 WallCentre = new(-3.1f, 0.6f, 2.2f);
    public static readonly Vector3 WallSize = new(1.0f, 1.2f, 3.2f);
    /// <summary>
    /// The box's underside is at 1.45 - 0.25 = 1.20 m, a centimetre above the launcher plate's top
    /// at 1.19 m.
    /// </summary>
    public static readonly Vector3 BoxStart = new(-7.2f, 1.45f, -1.0f);
    public const float BoxSize = 0.5f;

    public static void Build(World world) => Create(world);

    public static SandboxParts Create(World world)
    {
        // The scene objects below are created without being handed a world, so the right one has
        // to be current first.
        world.MakeCurrent();
        using (world.BeginBuild())
        {
            _ = world.UI;
            world.Sky.SetHour(StartHour);

            var yard = new SceneObject("Yard");
            BuildGround(yard.Transform);
            var (wall, obstacle) = BuildWall(yard.Transform);
            // Made before the thrower and the walker, which take it as an argument. It has no list
            // to write to until BuildPanel sets its Content.
            var log = new SceneObject("Sandbox Log").AddComponent<SandboxLog>();
            var (box, thrower) = BuildThrownBox(yard.Transform, log);
            var walker = BuildWalker(log);
            var (outlined, onTop) = BuildOutlined(yard.Transform);
            var lamp = BuildLamp(yard.Transform);
            var bouncer = BuildBouncer(yard.Transform);
            var radio = BuildRadio(yard.Transform);
            var camera = BuildCamera();
            // Comes after the pieces it controls. The two lookups rely on BuildWalker having added
            // both components to the figure.
            var (canvas, panel) = BuildPanel(world, log, thrower, walker.GetComponent<SandboxWalker>()!, camera, radio, walker.GetComponent<NavMeshAgent>()!);
            _ = wall;
            // A legend first, so the list says what each thing in the yard shows.
            log.Add("Scene built", Color.White);
            // The legend has to follow BuildPanel, since the log drops entries while it has no
            // Content. New rows go on top, so the last line added here is the first one read.
            log.Add("Lamp: a point light beside the sun", new Color(1f, 0.7f, 0.35f), stamped: false);
            log.Add("Yellow rim: an outline", new Color(1f, 0.85f, 0.2f), stamped: false);
            log.Add("Cyan rim: an outline seen through the wall", new Color(0.3f, 0.95f, 1f), stamped: false);
            log.Add("Red ball: a looping tween", new Color(0.9f, 0.2f, 0.25f), stamped: false);
            log.Add("Walker: agent and walk clip, A to B", new Color(0.55f, 0.8f, 1f), stamped: false);

            return new SandboxParts
            {
                Camera = camera, Box = box, Thrower = thrower, Walker = walker, Obstacle = obstacle,
                Canvas = canvas, Panel = panel, Log = log, Outlined = outlined, OutlinedOnTop = onTop,
                Lamp = lamp, Bouncer = bouncer, Radio = radio,
            };
        }
    }

    // ---- the 3D yard ----

    static SceneObject Block(string name, Transform parent, Vector3 centre, Vector3 size, Material mat, Mesh? mesh = null)
    {
        // Places a unit mesh, a box unless another is given, and scales it to the size wanted.
        // Children inherit that scale, so positions and sizes under a block are fractions of it,
        // not metres. No collider is added here; a caller that needs one adds it.
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = size;
        MeshRenderer.Attach(o, mesh ?? MeshFactory.Box, mat);
        return o;
    }

    static void BuildGround(Transform yard)
    {
        // One metre thick and centred at -0.5, which puts the top face at y = 0, the height the
        // rest of the yard is laid out from.
        var ground = Block("Ground", yard, new Vector3(-3, -0.5f, 2), new Vector3(40, 1, 40),
            new Material(Color.White) { Texture = Texture2D.Checker(new Color(0.62f, 0.66f, 0.58f), new Color(0.55f, 0.60f, 0.52f), 64, 8) });
        // Gives the thrown box something to land on; the mesh alone is just drawn.
        ground.AddComponent<BoxCollider>();
        // A paved strip where the figure walks, so the route reads at a glance.
        Block("Path", yard, new Vector3(-3.1f, 0.005f, 1.2f), new Vector3(8.6f, 0.01f, 1.6f), Material.Lit(new Color(0.78f, 0.74f, 0.66f)));
        foreach (var (p, label, c) in new[] { (WalkA, "A", new Color(0.25f, 0.55f, 0.95f)), (WalkB, "B", new Color(0.95f, 0.45f, 0.25f)) })
        {
            // The flat pieces sit at slightly different heights so that they do not fight for the
            // same depth: the path's top is at 0.010, the marker's at 0.017 and the sign at 0.020.
            var marker = Block("Point " + label, yard, p + new Vector3(0, 0.012f, 0), new Vector3(0.7f, 0.01f, 0.7f), Material.UnlitColor(c), MeshFactory.Cylinder);
            _ = marker;
            // A quad turned to face up, its text's top away from the camera.
            var sign = Block("Sign " + label, yard, p + new Vector3(0, 0.02f, -0.75f), new Vector3(0.45f, 0.45f, 1),
                new Material(Color.White) { Unlit = true, Texture = Texture2D.CreateLabel(label, 64, 64, Color.White, c) }, MeshFactory.Quad);
            sign.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        }

        // The floor the agent may walk: the top face of this box is at y = 0.
        var walkable = new SceneObject("Walkable", yard);
        walkable.Transform.LocalPosition = new Vector3(-3, -0.5f, 1.5f);
        var surface = walkable.AddComponent<NavSurface>();
        // Spans x from -10 to 4 and z from -3.5 to 6.5. That holds both walking points and leaves
        // floor beyond both ends of the wall, without which there would be no way round.
        surface.Size = new Vector3(14, 1, 10);
    }

    static (SceneObject wall, NavObstacle obstacle) BuildWall(Transform yard)
    {
        var wall = Block("Wall", yard, WallCentre, WallSize, new Material(Color.White)
        {
            Texture = Texture2D.Noise(new Color(0.72f, 0.42f, 0.34f), new Color(0.6f, 0.33f, 0.27f), 64, 3, 6f),
        });
        // The collider stops physics bodies and the obstacle below is for the agent's route. They
        // belong to separate systems, so the wall needs both.
        wall.AddComponent<BoxCollider>();
        // Size is in local units: the unit box scaled to the wall.
        var obstacle = wall.AddComponent<NavObstacle>();
        // WallSize here would be scaled a second time: 3.2 × 3.2 would make the obstacle 10.24 m
        // long in z.
        obstacle.Size = Vector3.One;
        return (wall, obstacle);
    }

    static (Rigidbody box, SandboxThrower thrower) BuildThrownBox(Transform yard, SandboxLog log)
    {
        var o = Block("Thrown Box", yard, BoxStart, new Vector3(BoxSize), new Material(Color.White)
        {
            Texture = Cardboard(),
        });
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.AngularDrag = 0.4f;

        // The launcher: a post with a plate the box flies from.
        var dark = Material.Lit(new Color(0.3f, 0.32f, 0.38f));
        // Post and plate are given no collider, so they are scenery: the box is set in the air
        // above them and thrown from there.
        Block("Launcher Post", yard, new Vector3(BoxStart.X, 0.58f, BoxStart.Z), new Vector3(0.16f, 1.16f, 0.16f), dark, MeshFactory.Cylinder);
        Block("Launcher Plate", yard, new Vector3(BoxStart.X, 1.17f, BoxStart.Z), new Vector3(0.7f, 0.04f, 0.7f), dark);

        // Sits on an object of its own, so it stays put while the box flies.
        var thrower = new SceneObject("Thrower", yard).AddComponent<SandboxThrower>();
        thrower.Box = rb;
        thrower.StartPosition = BoxStart;
        // An impulse is mass times change of speed, so multiplying by the mass makes the launch
        // (3.8, 4.2, -0.3) m/s whatever the box weighs. The small -Z part carries it away from the
        // wall, whose near end is at z = 0.6.
        thrower.Impulse = new Vector3(3.8f, 4.2f, -0.3f) * rb.Mass;
        // Not multiplied by the mass, unlike the impulse: a heavier box would tumble more slowly.
        thrower.Spin = new Vector3(0.2f, 0.1f, -0.6f);
        thrower.LandSound = SoundSynth.Effect("bigBoxDropSound");
        thrower.Log = log;
        // SandboxThrower looks for its source on this same object. It does not play on awake, as
        // it is there for the one-shot landing sound.
        var src = thrower.SceneObject.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        return (rb, thrower);
    }

    static SceneObject BuildWalker(SandboxLog log)
    {
        var o = new SceneObject("Walker");
        // Stands at A from the start, the same point SandboxWalker warps the agent to.
        o.Transform.Position = WalkA;
        HumanoidFigure.Build(o, new HumanoidLook { Shirt = Color.FromBytes(214, 92, 74), Trousers = Color.FromBytes(44, 60, 96) });
        // SandboxWalker finds this animator on the figure and feeds it the agent's speed every
        // frame.
        HumanoidFigure.CreateCustomerAnimator(o).Play("Movement");
        var agent = o.AddComponent<NavMeshAgent>();
        // Starts at the walk clip's own speed, so feet and ground keep pace. The panel's speed
        // field changes it later.
        agent.Speed = HumanoidClips.WalkSpeed;
        agent.Radius = 0.3f;
        var w = o.AddComponent<SandboxWalker>();
        w.PointA = WalkA;
        w.PointB = WalkB;
        w.Log = log;
        return o;
    }

    static (Outline outlined, Outline onTop) BuildOutlined(Transform yard)
    {
        var barrel = Block("Outlined Barrel", yard, new Vector3(-0.6f, 0.45f, -1.4f), new Vector3(0.7f, 0.9f, 0.7f), Material.Lit(new Color(0.28f, 0.55f, 0.42f)), MeshFactory.Cylinder);
        var outline = barrel.AddComponent<Outline>();
        outline.Color = new Color(1f, 0.85f, 0.2f);
        outline.Width = 4;

        // Behind the wall: only its always-on-top outline shows through.
        var hidden = Block("Hidden Cone", yard, new Vector3(WallCentre.X, 0.35f, WallCentre.Z + WallSize.Z / 2 + 0.55f), new Vector3(0.6f, 0.7f, 0.6f), Material.Lit(new Color(0.55f, 0.3f, 0.75f)), MeshFactory.Cone);
        // The cone is centred at z = 2.2 + 1.6 + 0.55 = 4.35, past the wall's far end at 3.8. At
        // 0.7 m tall it is lower than the 1.2 m wall, which hides it from the fixed camera.
        var onTop = hidden.AddComponent<Outline>();
        onTop.Color = new Color(0.3f, 0.95f, 1f);
        onTop.Width = 3;
        // Without this the wall would hide the rim along with the cone.
        onTop.AlwaysOnTop = true;
        return (outline, onTop);
    }

    static Light BuildLamp(Transform yard)
    {
        // An empty, unscaled parent, so the offsets of pole, bulb and light are plain metres above
        // the ground.
        var post = new SceneObject("Lamp", yard);
        post.Transform.LocalPosition = new Vector3(-8.3f, 0, 3.6f);
        Block("Pole", post.Transform, new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), Material.Lit(new Color(0.2f, 0.2f, 0.22f)), MeshFactory.Cylinder);
        // Emission makes the bulb look lit; the light falling on the yard comes from the Light
        // component below.
        Block("Bulb", post.Transform, new Vector3(0, 2.3f, 0), new Vector3(0.32f), new Material(new Color(1f, 0.85f, 0.55f)) { Emission = new Color(1f, 0.8f, 0.45f) }, MeshFactory.Sphere);
        var glow = new SceneObject("Lamp Light", post.Transform);
        // Just under the bulb, whose lowest point is 2.3 - 0.16 = 2.14 m, so the light does not
        // start inside the sphere.
        glow.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.7f, 0.35f);
        light.Intensity = 2.2f;
        // Reaches point A, about 3.5 m away, but not point B.
        light.Range = 5f;
        return light;
    }

    static Transform BuildBouncer(Transform yard)
    {
        var pad = Block("Bounce Pad", yard, new Vector3(1.0f, 0.03f, 3.2f), new Vector3(0.9f, 0.06f, 0.9f), Material.Lit(new Color(0.25f, 0.25f, 0.3f)), MeshFactory.Cylinder);
        _ = pad;
        // The ball's radius is 0.3 and the pad's top is at 0.06, so at 0.36 it just touches the
        // pad. The tween lifts it to 1.9 in 0.55 s and brings it back, 1.1 s a bounce, with no
        // rigidbody involved.
        var ball = Block("Bouncing Ball", yard, new Vector3(1.0f, 0.36f, 3.2f), new Vector3(0.6f), Material.Lit(new Color(0.9f, 0.2f, 0.25f)), MeshFactory.Sphere);
        // Out-quad up and, played backwards, in-quad down: the arc of a thrown ball.
        Tween.MoveY(ball.Transform, 1.9f, 0.55f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        return ball.Transform;
    }

    static AudioSource BuildRadio(Transform yard)
    {
        var radio = Block("Radio", yard, new Vector3(-8.0f, 0.18f, 2.6f), new Vector3(0.5f, 0.36f, 0.22f), Material.Lit(new Color(0.2f, 0.3f, 0.45f)));
        // Measured in the radio's own scale: its front is at -0.5, so -0.51 puts the label about 2
        // mm in front of it, and a width of 0.8 comes to 0.4 m.
        var face = Block("Radio Face", radio.Transform, new Vector3(0, 0, -0.51f), new Vector3(0.8f, 0.7f, 1),
            new Material(Color.White) { Unlit = true, Texture = Texture2D.CreateLabel("FM", 64, 48, Color.White, new Color(0.16f, 0.24f, 0.38f)) }, MeshFactory.Quad);
        _ = face;
        var src = radio.AddComponent<AudioSource>();
        src.Clip = SoundSynth.Music();
        src.Loop = true;
        src.Volume = 0.25f;
        // Must agree with the panel's sound toggle, which is created switched on.
        src.PlayOnAwake = true;
        return src;
    }

    static Camera BuildCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Set before SandboxCamera starts, because that component takes the position it finds as
        // its home.
        o.Transform.Position = new Vector3(-1.0f, 5.6f, -8.4f);
        var focus = new Vector3(-1.5f, 0.3f, 1.5f);
        o.Transform.LookAt(focus);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        var rig = o.AddComponent<SandboxCamera>();
        // The same point the camera was just turned to, so the rig's first frame does not swing
        // the view.
        rig.Focus = focus;
        return cam;
    }

    // ---- the widget panel ----

    static (Canvas canvas, RectTransform panel) BuildPanel(World world, SandboxLog log, SandboxThrower thrower, SandboxWalker walker, Camera camera, AudioSource radio, NavMeshAgent agent)
    {
        var canvas = UIBuild.Canvas("Sandbox Canvas", 10, world);
        var panelImg = UIBuild.Image(canvas.Transform, "Widget Panel", UIBuild.PanelColor);
        panelImg.CornerRadius = 10;
        // Hung from the middle of the screen's right edge. The eleven rows below end 652 units
        // from the top, which leaves 40 of the 692 free; a taller set of rows needs a taller
        // panel.
        var panel = panelImg.Rect.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(400, 692));
        var p = panel.Transform;
        // Where the next row's top goes, counted down from the panel's top. Each Row call moves
        // it, so the order of the calls is the order on screen.
        var y = -14f;

        RectTransform Row(string name, float height)
        {
            // The title goes at -14 and is 32 high, so the next row starts at -14 - 32 - 10 = -56.
            // The width of 372 leaves 14 on both sides of the 400 panel.
            var r = UIBuild.Node(p, name).Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(372, height));
            y -= height + 10;
            return r;
        }

        UIText Label(Transform parent, string text, float width, float size = 17)
        {
            var t = UIBuild.Text(parent, "Label", text, size, TextAnchor.MiddleLeft);
            t.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, 30), new Vector2(0, 0.5f));
            t.Color = new Color(0.86f, 0.88f, 0.93f);
            return t;
        }

        // Text with colour tags.
        var title = UIBuild.Text(Row("Title", 32).Transform, "Title", "<b>Engine sandbox</b>", 26, TextAnchor.MiddleLeft);
        title.Rect.Stretch();
        title.Color = Color.White;
        var sub = UIBuild.Text(Row("Subtitle", 22).Transform, "Subtitle",
            "<color=#FFB45A>physics</color> · <color=#7FD4FF>navigation</color> · <color=#9BE38B>animation</color> · <color=#F08CF0>UI</color> · <color=#FFE066>tweens</color>",
            15, TextAnchor.MiddleLeft);
        sub.Rect.Stretch();
        sub.Color = new Color(0.7f, 0.72f, 0.78f);

        // Images with fills: a radial timer on a generated disc sprite and a horizontal bar.
        var fills = Row("Fills", 54).Transform;
        var ring = UIBuild.Image(fills, "Throw Timer Back", new Color(1, 1, 1, 0.12f));
        ring.CornerRadius = 8;
        ring.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(50, 50), new Vector2(0, 0.5f));
        var timer = UIBuild.Image(ring.Transform, "Throw Timer", new Color(1f, 0.72f, 0.3f));
        // The radial fill cuts away parts of the sprite, so a disc gives a shrinking pie rather
        // than a square.
        timer.Sprite = Disc();
        timer.Type = UIImageType.Filled;
        timer.FillMethod = UIFillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.Rect.Stretch(4);
        // Left empty here; SandboxPanel writes the countdown every frame.
        var throwLabel = UIBuild.Text(fills, "Throw Label", "", 16, TextAnchor.MiddleLeft);
        throwLabel.Rect.Place(new Vector2(0, 1), new Vector2(62, 0), new Vector2(310, 24), new Vector2(0, 1));
        throwLabel.Color = new Color(0.86f, 0.88f, 0.93f);
        var barBack = UIBuild.Image(fills, "Walk Bar Back", UIBuild.TrackColor);
        barBack.CornerRadius = 4;
        barBack.Rect.Place(new Vector2(0, 0), new Vector2(62, 4), new Vector2(310, 14), new Vector2(0, 0));
        // Stretched over its track, so a fill of 1 covers the whole track and 0.5 half of it.
        var bar = UIBuild.Image(barBack.Transform, "Walk Bar", new Color(0.45f, 0.75f, 1f));
        bar.Type = UIImageType.Filled;
        bar.FillMethod = UIFillMethod.Horizontal;
        bar.CornerRadius = 4;
        bar.Rect.Stretch();
        var barText = UIBuild.Text(fills, "Walk Label", "walker's leg", 12, TextAnchor.MiddleRight);
        barText.Rect.Place(new Vector2(1, 0), new Vector2(0, 18), new Vector2(150, 16), new Vector2(1, 0));
        barText.Color = new Color(0.6f, 0.64f, 0.72f);

        // Button.
        var buttons = Row("Buttons", 42).Transform;
        var throwBtn = UIBuild.Button(buttons, "Throw Button", "Throw the box", Key.T, new Vector2(220, 42));
        throwBtn.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(220, 42), new Vector2(0, 0.5f));
        throwBtn.OnClick.AddPersistentListener(thrower.Throw);

        // Slider: the hour of the sky.
        var hourRow = Row("Hour", 30).Transform;
        var hourLabel = Label(hourRow, "", 120);
        var slider = UIBuild.Slider(hourRow, "Hour Slider", 0, 24, StartHour, new Vector2(240, 24));
        slider.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(240, 24), new Vector2(1, 0.5f));
        // Sky and label are set together here, so they cannot show different hours. Both parts of
        // the time are cut, not rounded: 16.5 gives 16:30, and 16.99 gives 16:59 rather than
        // 16:60.
        void ShowHour(float h)
        {
            world.Sky.SetHour(h);
            hourLabel.Text = $"Sky <color=#FFE066>{(int)h:00}:{(int)(h % 1 * 60):00}</color>";
        }
        slider.OnValueChanged.AddPersistentListener(ShowHour);
        // Called once by hand, since the listener was added after the slider got its value and the
        // label is still empty.
        ShowHour(StartHour);

        // Toggle: the radio.
        var toggle = UIBuild.Toggle(Row("Sound", 30).Transform, "Sound Toggle", "Radio plays a looping tune", true, new Vector2(372, 30));
        toggle.Rect.Stretch();
        // Pauses rather than stops, so switching the radio on again goes on from the same place in
        // the tune.
        toggle.OnValueChanged.AddPersistentListener(on => { if (on) radio.UnPauseOrPlay(); else radio.Pause(); });

        // Input field: the walker's speed.
        var speedRow = Row("Speed", 36).Transform;
        Label(speedRow, "Walk speed (m/s)", 170);
        var field = UIBuild.InputField(speedRow, "Speed Field", "1.6", UIContentType.DecimalNumber, new Vector2(120, 34));
        field.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(120, 34), new Vector2(1, 0.5f));
        field.SetTextWithoutNotify(HumanoidClips.WalkSpeed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        field.OnEndEdit.AddPersistentListener(text =>
        {
            // Takes a positive number with a decimal point, whatever the system's language: 9
            // becomes 5 and 0.05 becomes 0.2, while 0, "abc" or "1,5" leave the speed as it was.
            if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0)
                agent.Speed = Math.Clamp(v, 0.2f, 5f);
            // Writes back the speed in force, so a refused or clamped entry does not stay in the
            // field. It is shown to one decimal, though the agent keeps the exact value, and set
            // without notifying so that the rewrite is not taken as another edit.
            field.SetTextWithoutNotify(agent.Speed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        });

        // Drop-down: the camera.
        var camRow = Row("Camera", 36).Transform;
        Label(camRow, "Camera", 120);
        var drop = UIBuild.Dropdown(camRow, "Camera Dropdown", ["Fixed", "Slow orbit"], new Vector2(200, 34));
        drop.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(200, 34), new Vector2(1, 0.5f));
        var rig = camera.GetComponent<SandboxCamera>()!;
        // The index follows the option list above: 0 is Fixed and 1 is Slow orbit. Reordering the
        // options means changing this test.
        drop.OnValueChanged.AddPersistentListener(i => rig.Orbit = i == 1);

        // Scroll view with a list: the event log.
        var logHead = UIBuild.Text(Row("Log Title", 20).Transform, "Log Title", "<b>Events</b> <color=#9AA3B5>(scroll)</color>", 16, TextAnchor.MiddleLeft);
        logHead.Rect.Stretch();
        logHead.Color = Color.White;
        var scroll = UIBuild.ScrollView(Row("Log", 190).Transform, "Event List", out var content, new Vector2(372, 190), 2);
        scroll.Rect.Stretch();
        // From here on the log takes entries; anything added earlier was dropped.
        log.Content = content;

        // Canvas group: a footer that breathes between faint and full.
        var footer = Row("Footer", 46);
        var footerImg = footer.SceneObject.AddComponent<UIImage>();
        footerImg.Color = new Color(0.3f, 0.42f, 0.7f, 0.9f);
        footerImg.CornerRadius = 8;
        // One alpha for the footer's background and its text, so they fade as one.
        var group = footer.SceneObject.AddComponent<CanvasGroup>();
        var note = UIBuild.Text(footer.Transform, "Footer Text", "This footer fades with a <color=#FFE066>canvas group</color>", 15);
        note.Rect.Stretch(6);
        note.Color = Color.White;
        // Runs from the group's present alpha to 0.4 in 1.6 s and back, without end: 3.2 s for a
        // full breath.
        Tween.To(() => group.Alpha, a => group.Alpha = a, 0.4f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(group);

        // Added once the widgets exist. SandboxPanel skips a gauge whose widget or source is not
        // set, so a forgotten assignment shows as a gauge that stands still, not as an error.
        var panelLogic = panel.SceneObject.AddComponent<SandboxPanel>();
        panelLogic.ThrowTimer = timer;
        panelLogic.ThrowLabel = throwLabel;
        panelLogic.WalkBar = bar;
        panelLogic.Thrower = thrower;
        panelLogic.Walker = walker;
        return (canvas, panel);
    }

    /// <summary>Cardboard with a strip of tape across it.</summary>
    static Texture2D Cardboard()
    {
        var t = Texture2D.Noise(new Color(0.80f, 0.60f, 0.36f), new Color(0.72f, 0.52f, 0.30f), 64, 5, 10f);
        // Rows 26 to 37 of 64, which leaves 26 above and below and so centres the tape. The two
        // strips that follow darken the outermost two rows at both edges.
        t.FillRect(0, 26, 64, 12, new Color(0.88f, 0.80f, 0.62f));
        t.FillRect(0, 0, 64, 2, new Color(0.55f, 0.38f, 0.2f));
        t.FillRect(0, 62, 64, 2, new Color(0.55f, 0.38f, 0.2f));
        // Called after the last FillRect, so that it covers all three strips.
        t.MarkChanged();
        return t;
    }

    /// <summary>A soft-edged white disc, made here so the timer has a sprite of its own.</summary>
    static Sprite Disc()
    {
        const int n = 64;
        var s = new Sprite("Disc", n, n);
        for (var yy = 0; yy < n; yy++)
        for (var xx = 0; xx < n; xx++)
        {
            // Half a pixel is added to measure from the pixel's centre: columns 0 and 63 give
            // -31.5 and +31.5, so the disc is symmetrical.
            var dx = xx + 0.5f - n / 2f;
            var dy = yy + 0.5f - n / 2f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // Opaque inside and fading over the last pixel of the radius: a distance of 20 clamps
            // to 1, 31.5 gives 0.5, and a corner at about 44.5 clamps to 0.
            var a = Math.Clamp(n / 2f - d, 0f, 1f);
            s.SetPixel(xx, yy, new Color(1, 1, 1, a));
        }
        s.MarkChanged();
        return s;
    }

    static void UnPauseOrPlay(this AudioSource src)
    {
        // A source that still has a voice was paused part-way and is resumed; one without has
        // nothing to resume and is started.
        if (src.Voices.Any()) src.UnPause();
        else src.Play();
    }
}
