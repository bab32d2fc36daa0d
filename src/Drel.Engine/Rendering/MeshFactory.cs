using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Unit primitives, centred on the origin: box 1×1×1, plane 1×1 facing up, quad 1×1 facing -Z,
/// sphere of diameter 1, cylinder and cone of diameter 1 and height 1, capsule of diameter 1 and
/// height 2. The unit shapes are built once per process and shared; treat them as read-only.
/// They are tessellated lightly: a shop holds thousands of small things, and smooth normals
/// hide the facets at the sizes they are seen.
/// </summary>
public static class MeshFactory
{
    // Immutable once built, so sharing them across worlds and threads is safe.
    static readonly Lazy<Mesh> box = new(() => CreateBox(Vector3.One, "Box"));
    static readonly Lazy<Mesh> plane = new(() => CreatePlane(1f, 1f, "Plane"));
    static readonly Lazy<Mesh> quad = new(() => CreateQuad(1f, 1f, "Quad"));
    static readonly Lazy<Mesh> sphere = new(() => WithLowDetail(CreateSphere(0.5f, 16, 10, "Sphere"), CreateSphere(0.5f, 8, 6, "Sphere (low)")));
    static readonly Lazy<Mesh> lowSphere = new(() => WithLowDetail(CreateSphere(0.5f, 10, 6, "LowSphere"), CreateSphere(0.5f, 6, 4, "LowSphere (low)")));
    static readonly Lazy<Mesh> cylinder = new(() => WithLowDetail(CreateCylinder(0.5f, 1f, 16, "Cylinder"), CreateCylinder(0.5f, 1f, 8, "Cylinder (low)")));
    static readonly Lazy<Mesh> cone = new(() => WithLowDetail(CreateCone(0.5f, 1f, 16, "Cone"), CreateCone(0.5f, 1f, 8, "Cone (low)")));
    static readonly Lazy<Mesh> capsule = new(() => WithLowDetail(CreateCapsule(0.5f, 2f, 12, 4, "Capsule"), CreateCapsule(0.5f, 2f, 8, 2, "Capsule (low)")));

    public static Mesh Box => box.Value;
    public static Mesh Plane => plane.Value;
    public static Mesh Quad => quad.Value;
    public static Mesh Sphere => sphere.Value;
    /// <summary>A coarse sphere for small or distant things.</summary>
    public static Mesh LowSphere => lowSphere.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Cone => cone.Value;
    public static Mesh Capsule => capsule.Value;

    static Mesh WithLowDetail(Mesh mesh, Mesh low)
    {
        mesh.LowDetail = low;
        return mesh;
    }

    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Quad => Quad,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Capsule => Capsule,
        _ => Box,
    };

    public static Mesh CreateBox(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Each face: normal, and two in-plane axes u (right) and v (up) as seen from outside.
        // Left-handed, so right = normal × up. The top reads from the front (up is +Z), the
        // bottom as if the box were tipped towards the viewer (up is -Z).
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build(name);
    }

    static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        var c = n * h;
        var hu = u * h;
        var hv = v * h;
        b.Quad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n);
    }

    public static Mesh CreatePlane(float width, float depth, string name = "Plane")
    {
        var b = new Builder();
        float x = width / 2, z = depth / 2;
        b.Quad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Vector3.UnitY);
        return b.Build(name);
    }

    public static Mesh CreateQuad(float width, float height, string name = "Quad")
    {
        var b = new Builder();
        float x = width / 2, y = height / 2;
        // Seen from -Z, +X is on the viewer's right.
        b.Quad(new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0), -Vector3.UnitZ);
        return b.Build(name);
    }

    public static Mesh CreateSphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Grid(b, 0, segments, rings);
        return b.Build(name);
    }

    static void Grid(Builder b, int start, int segments, int rows)
    {
        var stride = segments + 1;
        for (var r = 0; r < rows; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, c = a + stride;
                b.Tri(a, a + 1, c + 1);
                b.Tri(a, c + 1, c);
            }
    }

    public static Mesh CreateCylinder(float radius, float height, int segments = 24, string name = "Cylinder") =>
        CreateFrustum(radius, radius, height, segments, name);

    public static Mesh CreateCone(float radius, float height, int segments = 24, string name = "Cone") =>
        CreateFrustum(radius, 0f, height, segments, name);

    /// <summary>A capped cylinder with different bottom and top radii, centred on the origin.</summary>
    public static Mesh CreateFrustum(float bottomRadius, float topRadius, float height, int segments = 24, string name = "Frustum")
    {
        var b = new Builder();
        var hy = height / 2;
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var start = b.Count;
        for (var row = 0; row <= 1; row++)
        {
            var rad = row == 0 ? bottomRadius : topRadius;
            for (var s = 0; s <= segments; s++)
            {
                var t = 2 * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.Vertex(dir * rad + new Vector3(0, row == 0 ? -hy : hy, 0), n, new Vector2((float)s / segments, row));
            }
        }
        Grid(b, start, segments, 1);
        Cap(b, bottomRadius, -hy, -Vector3.UnitY, segments);
        if (topRadius > 0) Cap(b, topRadius, hy, Vector3.UnitY, segments);
        return b.Build(name);
    }

    static void Cap(Builder b, float radius, float y, Vector3 n, int segments)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var t = 2 * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius), n, new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f));
        }
        for (var s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
    }

    /// <summary>A capsule along Y: total height includes both hemispheres.</summary>
    public static Mesh CreateCapsule(float radius, float height, int segments = 24, int capRings = 8, string name = "Capsule")
    {
        var b = new Builder();
        var half = MathF.Max(height / 2 - radius, 0f);
        var rows = capRings * 2 + 1;
        var rowIndex = 0;
        for (var r = 0; r <= capRings * 2 + 1; r++)
        {
            // Rings 0..capRings: top hemisphere; capRings+1..: bottom hemisphere.
            float phi; float yOff;
            if (r <= capRings) { phi = MathF.PI / 2 * r / capRings; yOff = half; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings; yOff = -half; }
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, yOff, 0);
                b.Vertex(p, n, new Vector2((float)s / segments, (float)r / rows));
            }
            rowIndex++;
        }
        Grid(b, 0, segments, rowIndex - 1);
        return b.Build(name);
    }

    /// <summary>Collects vertices and triangles, turning each triangle to face along its vertex normals.</summary>
    public sealed class Builder
    {
        readonly List<Vector3> v = new();
        readonly List<Vector3> n = new();
        readonly List<Vector2> uv = new();
        readonly List<Color> col = new();
        readonly List<int> idx = new();

        public int Count => v.Count;

        public int Vertex(Vector3 p, Vector3 normal, Vector2 texCoord, Color? color = null)
        {
            v.Add(p); n.Add(normal); uv.Add(texCoord);
            if (color.HasValue || col.Count > 0)
            {
                while (col.Count < v.Count - 1) col.Add(Color.White);
                col.Add(color ?? Color.White);
            }
            return v.Count - 1;
        }

        /// <summary>Adds a triangle; the winding is fixed up so its front faces along the normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Mesh.FaceNormal(v[a], v[b], v[c]);
            if (face == Vector3.Zero) return;
            var want = n[a] + n[b] + n[c];
            if (Vector3.Dot(face, want) < 0) (b, c) = (c, b);
            idx.Add(a); idx.Add(b); idx.Add(c);
        }

        /// <summary>A flat quad with corners in order around it.</summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color? color = null)
        {
            var i0 = Vertex(p0, normal, new Vector2(0, 1), color);
            var i1 = Vertex(p1, normal, new Vector2(1, 1), color);
            var i2 = Vertex(p2, normal, new Vector2(1, 0), color);
            var i3 = Vertex(p3, normal, new Vector2(0, 0), color);
            Tri(i0, i1, i2);
            Tri(i0, i2, i3);
        }

        public Mesh Build(string name = "Mesh")
        {
            var m = new Mesh(name)
            {
                Normals = n.ToArray(),
                UVs = uv.ToArray(),
                Indices = idx.ToArray(),
            };
            if (col.Count > 0)
            {
                while (col.Count < v.Count) col.Add(Color.White);
                m.Colors = col.ToArray();
            }
            m.Vertices = v.ToArray();
            return m;
        }
    }
}

public enum PrimitiveShape { Box, Plane, Quad, Sphere, Cylinder, Cone, Capsule }
