using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The people's generated meshes: rounded, lathed and swept shapes with smooth normals, each in a
/// unit box the figure's part size scales. Built once and shared by every figure; seams and bands
/// (a shirt's hem and collar, a belt, a cuff, a shoe's sole) are vertex colours that darken the
/// part's own colour.
/// </summary>
public static class FigureMeshes
{
    const float Pi = MathF.PI;

    static readonly Lazy<Mesh> torso = new(() => Detailed(() => BuildTorso()));
    static readonly Lazy<Mesh> hips = new(() => Detailed(() => Lathe("Figure hips", 16, 6, v => 0.5f * Round(v, 4) * (0.9f + 0.1f * v), 1.6f, v => v > 0.72f ? Shade(0.45f) : Color.White)));
    static readonly Lazy<Mesh> upperArm = new(() => Detailed(() => Limb("Figure upper arm", 0.86f, 0f, cuff: true)));
    static readonly Lazy<Mesh> lowerArm = new(() => Detailed(() => Limb("Figure lower arm", 0.78f, 0.06f, cuff: true)));
    static readonly Lazy<Mesh> upperLeg = new(() => Detailed(() => Limb("Figure upper leg", 0.8f, 0.02f, cuff: false)));
    static readonly Lazy<Mesh> lowerLeg = new(() => Detailed(() => Limb("Figure lower leg", 0.72f, 0.12f, cuff: true)));
    static readonly Lazy<Mesh> neck = new(() => Detailed(() => Limb("Figure neck", 0.95f, 0f, cuff: false)));
    static readonly Lazy<Mesh> head = new(() => Detailed(() => BuildHead()));
    static readonly Lazy<Mesh> face = new(() => Detailed(() => BuildFace()));
    static readonly Lazy<Mesh> hand = new(() => Detailed(() => BuildHand()));
    static readonly Lazy<Mesh> shoe = new(() => Detailed(() => BuildShoe()));
    static readonly Lazy<Mesh[]> hair = new(() =>
    {
        var high = BuildHair();
        detail = LowDetail;
        try
        {
            var low = BuildHair();
            for (var i = 0; i < high.Length; i++) high[i].LowDetail = low[i];
        }
        finally { detail = 1f; }
        return high;
    });

    // Far figures (small on screen) draw a coarser copy of each mesh.
    const float LowDetail = 0.35f;
    [ThreadStatic] static float detail;

    static Mesh Detailed(Func<Mesh> build)
    {
        detail = 1f;
        var high = build();
        detail = LowDetail;
        try { high.LowDetail = build(); }
        finally { detail = 1f; }
        return high;
    }

    /// <summary>Builds every mesh now (meant for a worker thread at launch).</summary>
    public static void BuildAll()
    {
        foreach (var m in (Lazy<Mesh>[])[torso, hips, upperArm, lowerArm, upperLeg, lowerLeg, neck, head, face, hand, shoe]) _ = m.Value;
        _ = hair.Value;
    }

    public static Mesh Torso => torso.Value;
    public static Mesh Hips => hips.Value;
    public static Mesh UpperArm => upperArm.Value;
    public static Mesh LowerArm => lowerArm.Value;
    public static Mesh UpperLeg => upperLeg.Value;
    public static Mesh LowerLeg => lowerLeg.Value;
    public static Mesh Neck => neck.Value;
    /// <summary>The head with its ears and nose, skin-coloured; the hair's unit sphere is its upper half.</summary>
    public static Mesh Head => head.Value;
    /// <summary>Eyes and mouth in their own colours, drawn white-tinted over the head.</summary>
    public static Mesh Face => face.Value;
    public static Mesh Hand => hand.Value;
    public static Mesh Shoe => shoe.Value;
    /// <summary>The hair styles, brows included: crop, bob, ponytail, bun, curls, quiff, buzz.</summary>
    public static IReadOnlyList<Mesh> HairStyles => hair.Value;

    static Color Shade(float k) => new(k, k, k);

    // 1 in the middle of 0..1, falling to 0 at the ends: a rounded end cap.
    static float Round(float v, float sharp) => MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(MathF.Abs(2f * v - 1f), sharp)), 1f / sharp);

    /// <summary>A surface of revolution around Y from y = -0.5 (v = 0) to 0.5 (v = 1), its cross-section a superellipse.</summary>
    static Mesh Lathe(string name, int around, int along, Func<float, float> radius, float squareness, Func<float, Color>? colour = null)
    {
        along = Math.Max(along, 2) * 2;
        return Grid(name, around, along, (u, v) =>
        {
            var a = 2 * Pi * u;
            var (c, s) = (MathF.Cos(a), MathF.Sin(a));
            var e = 2f / (2f + squareness);
            var r = radius(v);
            return new Vector3(r * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), e), v - 0.5f, r * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e));
        }, colour == null ? null : (u, v) => colour(v), new Vector3(0, 0, 0), axial: true);
    }

    /// <summary>A tapering limb along Y with rounded ends (the top one wider), a darker band at its lower end if it has a cuff.</summary>
    static Mesh Limb(string name, float taper, float bulge, bool cuff) =>
        Lathe(name, 10, 5, v =>
        {
            // v = 1 is the joint end.
            var w = taper + (1 - taper) * v + bulge * MathF.Sin(Pi * MathUtil.Clamp01((v - 0.35f) / 0.6f));
            return 0.5f * w * Round(v, 3.2f);
        }, 0f, cuff ? v => v is > 0.06f and < 0.13f ? Shade(0.72f) : Color.White : null);

    static Mesh BuildTorso() =>
        // v = 0 the hem at the waist, v = 1 the neck: the chest widest, the shoulders rounding into the collar.
        Lathe("Figure torso", 20, 8, v =>
        {
            var r = v < 0.35f ? 0.43f - 0.05f * MathF.Sin(Pi * v / 0.35f) * 0.6f
                : v < 0.78f ? 0.40f + 0.1f * MathF.Sin(Pi * 0.5f * (v - 0.35f) / 0.43f)
                : 0.5f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((v - 0.78f) / 0.235f, 2f))) + 0.0f;
            return MathF.Max(r, v > 0.97f ? 0.16f : 0f);
        }, 1.2f, v => v < 0.05f ? Shade(0.74f) : v > 0.93f ? Shade(0.8f) : Color.White);

    // The head's radius at height y (-0.5 chin .. 0.5 crown): a sphere above, a narrower jaw below.
    static float HeadRadius(float y)
    {
        var r = MathF.Sqrt(MathF.Max(0f, 0.25f - y * y));
        return y >= 0 ? r : r * (0.8f + 0.2f * MathF.Pow(1f + 2f * y, 0.5f));
    }

    static Mesh BuildHead()
    {
        var b = new Mesh("Figure head");
        b.Append(Grid("skull", 18, 14, (u, v) =>
        {
            var a = 2 * Pi * u;
            var y = v - 0.5f;
            var r = HeadRadius(y);
            // The face a little flatter than the back of the head.
            var z = MathF.Cos(a) * r * (MathF.Cos(a) > 0 ? 0.94f : 1.04f);
            return new Vector3(MathF.Sin(a) * r * 0.96f, y, z);
        }, null, Vector3.Zero, axial: true), Matrix4x4.Identity);
        var ear = Ellipsoid("ear", 8, 6, new Vector3(0.07f, 0.13f, 0.1f));
        b.Append(ear, Matrix4x4.CreateTranslation(-0.47f, 0.0f, -0.02f));
        b.Append(ear, Matrix4x4.CreateTranslation(0.47f, 0.0f, -0.02f));
        // The nose: a wedge narrowing to the bridge.
        b.Append(Grid("nose", 8, 6, (u, v) =>
        {
            var a = 2 * Pi * u;
            var y = -0.13f + 0.22f * v;
            var w = 0.06f * (1.1f - 0.7f * v) * Round(v * 0.5f + 0.5f, 2f);
            return new Vector3(MathF.Sin(a) * w, y, HeadRadius(y) * 0.94f - 0.02f + (MathF.Cos(a) * 0.5f + 0.5f) * 0.09f * (1.05f - v));
        }, null, new Vector3(0, 0, 0.3f), axial: false), Matrix4x4.Identity);
        b.RecalculateBounds();
        return b;
    }

    static Mesh BuildFace()
    {
        var m = new Mesh("Figure face");
        var white = Ellipsoid("eye white", 8, 6, new Vector3(0.075f, 0.05f, 0.03f), new Color(0.94f, 0.93f, 0.9f));
        var iris = Ellipsoid("iris", 6, 4, new Vector3(0.034f, 0.038f, 0.02f), new Color(0.16f, 0.1f, 0.07f));
        var lips = Ellipsoid("mouth", 10, 4, new Vector3(0.12f, 0.028f, 0.03f), new Color(0.62f, 0.34f, 0.32f));
        const float eyeY = 0.05f;
        var ez = HeadRadius(eyeY) * 0.94f - 0.025f;
        foreach (var side in new[] { -1f, 1f })
        {
            m.Append(white, Matrix4x4.CreateTranslation(side * 0.18f, eyeY, ez));
            m.Append(iris, Matrix4x4.CreateTranslation(side * 0.18f, eyeY, ez + 0.022f));
        }
        const float mouthY = -0.25f;
        m.Append(lips, Matrix4x4.CreateTranslation(0, mouthY, HeadRadius(mouthY) * 0.94f - 0.018f));
        m.RecalculateBounds();
        return m;
    }

    static Mesh BuildHand()
    {
        var m = new Mesh("Figure hand");
        m.Append(Ellipsoid("palm", 10, 6, new Vector3(0.46f, 0.36f, 0.42f)), Matrix4x4.CreateTranslation(0, 0.14f, 0));
        m.Append(Ellipsoid("fingers", 10, 6, new Vector3(0.42f, 0.3f, 0.34f)), Matrix4x4.CreateTranslation(0, -0.2f, 0.04f));
        m.Append(Ellipsoid("thumb", 6, 4, new Vector3(0.16f, 0.26f, 0.16f)), Matrix4x4.CreateTranslation(0, 0.02f, 0.4f));
        m.RecalculateBounds();
        return m;
    }

    static Mesh BuildShoe() =>
        // Long along Z, a flat darker sole, the heel higher than the toe.
        Grid("Figure shoe", 14, 8, (u, v) =>
        {
            var a = 2 * Pi * u;
            var lat = Pi * v;
            var x = MathF.Sin(lat) * MathF.Sin(a) * 0.5f;
            var z = MathF.Cos(lat) * 0.5f;
            var y = MathF.Sin(lat) * MathF.Cos(a);
            var top = 0.45f + 0.5f * MathUtil.Clamp01(-z * 2.2f);
            y = y > 0 ? y * top : MathF.Max(y * 0.5f, -0.5f);
            return new Vector3(x * (z > 0 ? 1f : 0.92f), y, z);
        }, (u, v) => MathF.Cos(2 * Pi * u) < -0.55f ? Shade(0.5f) : Color.White, Vector3.Zero, axial: false);

    static Mesh Ellipsoid(string name, int around, int along, Vector3 radii, Color? colour = null) =>
        Grid(name, around, along, (u, v) =>
        {
            var a = 2 * Pi * u;
            var lat = Pi * v;
            return new Vector3(MathF.Sin(lat) * MathF.Sin(a) * radii.X, -MathF.Cos(lat) * radii.Y, MathF.Sin(lat) * MathF.Cos(a) * radii.Z);
        }, colour is { } c ? (_, _) => c : null, Vector3.Zero, axial: false);

    // Hairline by direction round the head (0 front, pi back): how far down from the crown it reaches, as a polar angle.
    delegate float Hairline(float azimuth);

    /// <summary>A shell over the crown down to the hairline, <paramref name="thick"/> above the skull.</summary>
    static Mesh Cap(Hairline line, Func<float, float, float> thick)
    {
        return Grid("cap", 22, 9, (u, v) =>
        {
            var az = 2 * Pi * u - Pi;
            var lat = v * line(MathF.Abs(az));
            // The edge meets the skin, thinning to nothing.
            var r = 0.5f + thick(az, v) * (1f - MathF.Pow(v, 5f)) + 0.008f;
            var d = new Vector3(MathF.Sin(lat) * MathF.Sin(az), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(az));
            if (d.Y < 0) { var k = HeadRadius(d.Y * 0.5f) / 0.5f; d.X *= k * 0.96f; d.Z *= k; }
            return d * r;
        }, null, Vector3.Zero, axial: false);
    }

    static float Line(float az, float front, float side, float back)
    {
        // Smooth from the forehead round the ears to the nape.
        var t = az / Pi;
        return t < 0.3f ? front + (side - front) * Smooth(t / 0.3f) : side + (back - side) * Smooth((t - 0.3f) / 0.7f);
    }

    static float Smooth(float x)
    {
        x = MathUtil.Clamp01(x);
        return x * x * (3 - 2 * x);
    }

    static Mesh Brows()
    {
        var m = new Mesh("brows");
        var brow = Ellipsoid("brow", 8, 4, new Vector3(0.085f, 0.018f, 0.025f));
        const float y = 0.14f;
        foreach (var side in new[] { -1f, 1f })
            m.Append(brow, Matrix4x4.CreateRotationZ(side * -0.12f) * Matrix4x4.CreateTranslation(side * 0.18f, y, HeadRadius(y) * 0.94f - 0.005f));
        return m;
    }

    static Mesh[] BuildHair()
    {
        var brows = Brows();
        Mesh Style(string name, Mesh cap, params (Mesh mesh, Matrix4x4 at)[] extra)
        {
            var m = new Mesh("Figure hair " + name);
            m.Append(cap, Matrix4x4.Identity);
            m.Append(brows, Matrix4x4.Identity);
            foreach (var (mesh, at) in extra) m.Append(mesh, at);
            m.RecalculateBounds();
            return m;
        }
        var crop = Cap(a => Line(a, 0.3f * Pi, 0.44f * Pi, 0.6f * Pi), (a, v) => 0.05f);
        var bob = Cap(a => Line(a, 0.36f * Pi, 0.66f * Pi, 0.68f * Pi), (a, v) => 0.05f + 0.09f * v * v);
        var tight = Cap(a => Line(a, 0.28f * Pi, 0.44f * Pi, 0.58f * Pi), (a, v) => 0.03f);
        var curls = Cap(a => Line(a, 0.3f * Pi, 0.5f * Pi, 0.62f * Pi), (a, v) => 0.12f + 0.035f * MathF.Sin(7 * a) * MathF.Sin(9 * v * Pi));
        var quiff = Cap(a => Line(a, 0.27f * Pi, 0.44f * Pi, 0.58f * Pi), (a, v) => 0.04f + 0.09f * MathF.Max(0, MathF.Cos(a)) * MathF.Max(0, 1 - v * 2.2f) * (a > 0 ? 1f : 0.7f));
        var buzz = Cap(a => Line(a, 0.3f * Pi, 0.45f * Pi, 0.6f * Pi), (a, v) => 0.012f);
        var tail = Lathe("tail", 12, 6, v => 0.11f * (0.3f + 0.7f * v) * Round(v * 0.5f + 0.5f, 2f), 0f);
        var bun = Ellipsoid("bun", 14, 10, new Vector3(0.17f, 0.15f, 0.16f));
        return
        [
            Style("crop", crop),
            Style("bob", bob),
            Style("ponytail", tight, (tail, Matrix4x4.CreateScale(1, 0.55f, 1) * Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0, -0.12f, -0.56f))),
            Style("bun", tight, (bun, Matrix4x4.CreateTranslation(0, 0.38f, -0.34f))),
            Style("curls", curls),
            Style("quiff", quiff),
            Style("buzz", buzz),
        ];
    }

    /// <summary>
    /// A grid of (around + 1) × (along + 1) vertices from <paramref name="at"/>(u, v), u round and
    /// v along, with smooth normals that agree across the closing seam and at the poles.
    /// </summary>
    static Mesh Grid(string name, int around, int along, Func<float, float, Vector3> at, Func<float, float, Color>? colour, Vector3 centre, bool axial)
    {
        var k = detail > 0 ? detail : 1f;
        around = Math.Max(6, (int)MathF.Round(around * k));
        along = Math.Max(4, (int)MathF.Round(along * k));
        var b = new MeshFactory.Builder();
        for (var j = 0; j <= along; j++)
            for (var i = 0; i <= around; i++)
            {
                float u = (float)i / around, v = (float)j / along;
                var p = at(u, v);
                // A provisional outward direction, only to turn each triangle the right way.
                var o = axial ? new Vector3(p.X, 0, p.Z) : p - centre;
                if (o.LengthSquared() < 1e-8f) o = new Vector3(0, v < 0.5f ? -1 : 1, 0);
                b.Vertex(p, Vector3.Normalize(o), new Vector2(u, v), colour?.Invoke(u, v));
            }
        var stride = around + 1;
        for (var j = 0; j < along; j++)
            for (var i = 0; i < around; i++)
            {
                int a = j * stride + i, c = a + stride;
                b.Tri(a, a + 1, c + 1);
                b.Tri(a, c + 1, c);
            }
        var mesh = b.Build(name);
        mesh.RecalculateNormals();
        WeldNormals(mesh);
        return mesh;
    }

    // Vertices at one place (the seam, a pole) share one normal, so no crease shows there.
    static void WeldNormals(Mesh m)
    {
        var groups = new Dictionary<(int, int, int), Vector3>();
        var v = m.Vertices;
        var n = m.Normals;
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        for (var i = 0; i < v.Length; i++)
        {
            var k = Key(v[i]);
            groups[k] = groups.TryGetValue(k, out var s) ? s + n[i] : n[i];
        }
        for (var i = 0; i < v.Length; i++)
        {
            var s = groups[Key(v[i])];
            n[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : n[i];
        }
        m.Normals = n;
    }
}
