/*
 * Builds the same world on each run with the same settings: fixed seeds and positions worked out
 * from the loop index make results comparable. Create lays out ground, props, lamps, figures and
 * camera in turn and hands the world to the caller. The figures are moved by CircleWalker, which
 * sets their position in each update without any path search.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Bench;

/// <summary>
/// The measured scene: a ground, 2,000 small props of four shapes and eight colours spread in
/// front of the camera (some out of view, so culling matters), point lights, and 20 animated
/// figures walking in circles.
/// </summary>
static class BenchScene
{
    // Overridable to see which part of the scene costs what.
    public static readonly int Props = Env("DREL_BENCH_PROPS", 2000);
    public static readonly int Figures = Env("DREL_BENCH_FIGURES", 20);

    /// <summary>
    /// A missing, unreadable or negative value gives the fallback. Zero is accepted, which takes
    /// that part out of the scene.
    /// </summary>
    static int Env(string name, int fallback) => int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v >= 0 ? v : fallback;

    public static World Create(string dataDir, bool headless)
    {
        var world = new World(new WorldOptions { DataPath = dataDir, Seed = 7, Headless = headless });
        world.Sky.SetHour(11);
        var ground = new SceneObject("Ground", null, world);
        ground.Transform.LocalScale = new Vector3(120, 1, 120);
        ground.Transform.LocalPosition = new Vector3(0, 0, 30);
        MeshRenderer.Attach(ground, MeshFactory.Plane, new Material(new Color(0.45f, 0.5f, 0.42f)));

        Mesh[] meshes = [MeshFactory.Box, MeshFactory.LowSphere, MeshFactory.Cylinder, MeshFactory.Cone];
        // i / 7 runs from 0 to 1, so the first and last materials are exactly the two end colours.
        var materials = Enumerable.Range(0, 8).Select(i => new Material(Color.Lerp(new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.4f, 0.9f), i / 7f))).ToArray();
        var rng = new Random(3);
        for (var i = 0; i < Props; i++)
        {
            var o = new SceneObject("Prop" + i, null, world);
            // Fifty props to a row, 1.2 apart. Prop 73 is column 23 of row 1, so it stands at x =
            // -30 + 27.6 = -2.4 and z = 3.2.
            var col = i % 50;
            var row = i / 50;
            o.Transform.LocalPosition = new Vector3(-30 + col * 1.2f, 0.2f, 2 + row * 1.2f);
            o.Transform.LocalScale = new Vector3(0.4f);
            o.Transform.LocalEulerAngles = new Vector3(0, rng.Next(360), 0);
            // The colour moves on once in four props, so each colour meets all four shapes and the
            // pattern repeats after 32. Prop 5 is a low sphere in the second colour.
            MeshRenderer.Attach(o, meshes[i % meshes.Length], materials[(i / 4) % materials.Length]);
        }
        for (var i = 0; i < 4; i++)
        {
            var l = new SceneObject("Lamp" + i, null, world).AddComponent<Light>();
            l.Transform.LocalPosition = new Vector3(-12 + i * 8, 3, 10);
            l.Range = 10;
            l.Color = new Color(1f, 0.85f, 0.6f);
        }
        for (var i = 0; i < Figures; i++)
        {
            var o = new SceneObject("Figure" + i, null, world);
            HumanoidFigure.Build(o);
            var anim = HumanoidFigure.CreateCustomerAnimator(o);
            anim.SetFloat(HumanoidClips.SpeedParameter, HumanoidClips.WalkSpeed);
            var w = o.AddComponent<CircleWalker>();
            // Centres are 4 apart and the circles have radius 1.5, which leaves a gap of 1 between
            // neighbours.
            w.Centre = new Vector3(-8 + (i % 5) * 4, 0, 8 + (i / 5) * 4);
            w.Phase = i * 0.7f;
        }
        var cam = new SceneObject("Main Camera", null, world);
        cam.Transform.LocalPosition = new Vector3(0, 7, -10);
        cam.Transform.LocalEulerAngles = new Vector3(25, 0, 0);
        cam.AddComponent<Camera>().Far = 200;
        return world;
    }

    sealed class CircleWalker : Component
    {
        public Vector3 Centre;
        public float Phase;
        const float Radius = 1.5f;

        protected override void Update()
        {
            // Distance walked divided by the radius is the angle in radians, so the ground speed
            // equals WalkSpeed, the value given to the animator.
            Phase += World.Time.DeltaTime * HumanoidClips.WalkSpeed / Radius;
            var p = Centre + new Vector3(MathF.Cos(Phase), 0, MathF.Sin(Phase)) * Radius;
            // The derivative of the position on the circle, already of length one. At phase 0 the
            // figure is on the +X side and faces +Z.
            var dir = new Vector3(-MathF.Sin(Phase), 0, MathF.Cos(Phase));
            Transform.SetPositionAndRotation(p, MathUtil.LookRotation(dir, Vector3.UnitY));
        }
    }
}
