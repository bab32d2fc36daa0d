/*
 * Tests the engine's drawing data without drawing anything: mesh building and appending, colours
 * and textures, and the world's list of things to render together with its sky. Mesh and texture
 * tests work on plain data, while the scene tests create a TestWorld and dispose it afterwards.
 * Version numbers recur throughout, rising when a mesh or texture is reported as changed.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<PrimitiveShape, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, new Vector3(1, 1, 1) },
        { PrimitiveShape.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveShape.Cylinder, new Vector3(1, 1, 1) },
        { PrimitiveShape.Cone, new Vector3(1, 1, 1) },
        { PrimitiveShape.Capsule, new Vector3(1, 2, 1) },
    };

    /// <summary>
    /// Size comes from the bounds, so the capsule row expects a height of 2 with a width of 1.
    /// Normals and UVs must match the vertices one for one, because an index picks from all three
    /// arrays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_primitives_have_unit_size_and_every_face_turned_outwards(PrimitiveShape shape, Vector3 size)
    {
        var m = MeshFactory.Get(shape);
        Assert.True(Vector3.Distance(size, m.BoundsMax - m.BoundsMin) < 1e-3f, $"{shape} is {m.BoundsMax - m.BoundsMin}");
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.UVs.Length);
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var b = m.Vertices[m.Indices[t + 1]];
            var c = m.Vertices[m.Indices[t + 2]];
            var n = Mesh.FaceNormal(a, b, c);
            // Convex and centred: the outward side is away from the origin.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3) > 0, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    /// <summary>
    /// Flat shapes have no inside to measure against, so the facing is compared with a fixed
    /// direction: up for the plane, towards -Z for the quad. Both triangles must agree, or half the
    /// surface would face away.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_their_documented_way(PrimitiveShape shape, float x, float y, float z)
    {
        var m = MeshFactory.Get(shape);
        Assert.Equal(2, m.TriangleCount);
        for (var t = 0; t < m.Indices.Length; t += 3)
            Assert.Equal(new Vector3(x, y, z), Mesh.FaceNormal(m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]));
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Capsule)]
    public void Round_shapes_have_a_coarser_version_of_the_same_size(PrimitiveShape shape)
    {
        // The coarse mesh may have at most half the triangles, yet its bounds must stay within
        // 0.05 so that swapping the two doesn't visibly change the size. It has no coarser mesh of
        // its own, so the chain ends after one step.
        var m = MeshFactory.Get(shape);
        var low = m.LowDetail!;
        Assert.True(low.TriangleCount * 2 <= m.TriangleCount, $"{low.TriangleCount} vs {m.TriangleCount}");
        Assert.True(Vector3.Distance(m.BoundsMax - m.BoundsMin, low.BoundsMax - low.BoundsMin) < 0.05f);
        Assert.Null(low.LowDetail);
    }

    /// <summary>
    /// Get hands out one shared mesh, so editing it would change every object that uses it;
    /// CreateBox gives a separate mesh even at unit size.
    /// </summary>
    [Fact]
    public void Unit_shapes_are_built_once_and_shared()
    {
        Assert.Same(MeshFactory.Box, MeshFactory.Get(PrimitiveShape.Box));
        Assert.NotSame(MeshFactory.Box, MeshFactory.CreateBox(Vector3.One));
    }

    [Fact]
    public void A_mesh_with_room_to_spare_is_only_as_large_as_its_counts()
    {
        var m = new Mesh();
        // Makes room for 100 vertices and 300 indices, of which the box uses 24 (four for each of
        // six faces) and 36 (twelve triangles).
        m.Reserve(100, 300);
        MeshFactory.Box.Vertices.CopyTo(m.Vertices, 0);
        MeshFactory.Box.Indices.CopyTo(m.Indices, 0);
        // Something far off in the spare room must not count.
        m.Vertices[99] = new Vector3(1000, 0, 0);
        var version = m.Version;
        m.SetCounts(24, 36);
        Assert.Equal(version + 1, m.Version);
        Assert.Equal((24, 36, 12), (m.VertexCount, m.IndexCount, m.TriangleCount));
        // A stray vertex included in the bounds would make X 1000 here instead of 0.5.
        Assert.Equal(new Vector3(0.5f), m.BoundsMax);
        // Counts may not go beyond the reserved room: 101 is one past the 100 vertices and 301 one
        // past the 300 indices.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCounts(101, 36));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCounts(24, 301));

        // Appending builds on the counted part only.
        var combined = new Mesh();
        combined.Append(m, Matrix4x4.Identity);
        Assert.Equal((24, 36), (combined.VertexCount, combined.IndexCount));
        Assert.Equal(new Vector3(0.5f), combined.BoundsMax);

        // New arrays given whole make the whole arrays the mesh again.
        m.Vertices = MeshFactory.Sphere.Vertices;
        m.Indices = MeshFactory.Sphere.Indices;
        Assert.Equal((MeshFactory.Sphere.VertexCount, MeshFactory.Sphere.Indices.Length), (m.VertexCount, m.IndexCount));
    }

    [Fact]
    public void Appending_a_mirrored_part_keeps_its_faces_outwards()
    {
        var combined = new Mesh("Prop");
        // The box is mirrored first and then moved to x = 3. Mirroring reverses the winding of
        // each triangle, so Append has to turn the order back or the faces would point inwards.
        combined.Append(MeshFactory.Box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0), Color.Red);
        Assert.Equal(MeshFactory.Box.TriangleCount, combined.TriangleCount);
        Assert.All(combined.Colors, c => Assert.Equal(Color.Red, c));
        var v0 = combined.Version;
        for (var t = 0; t < combined.Indices.Length; t += 3)
        {
            var a = combined.Vertices[combined.Indices[t]];
            var b = combined.Vertices[combined.Indices[t + 1]];
            var c = combined.Vertices[combined.Indices[t + 2]];
            // The box's centre is now (3, 0, 0), so it is subtracted before asking whether the
            // normal points away from it.
            Assert.True(Vector3.Dot(Mesh.FaceNormal(a, b, c), (a + b + c) / 3 - new Vector3(3, 0, 0)) > 0);
        }
        combined.MarkChanged();
        Assert.True(combined.Version > v0);
    }
}

public class ColorAndTextureTests
{
    /// <summary>
    /// Short form doubles each digit, so F80 becomes FF, 88, 00, which is 255, 136, 0. Alpha is 255
    /// unless two more digits give it, as 40 gives 64.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    public void Parses_colour_text(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParse(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// The rows cover empty text, a digit count that fits no form, digits that aren't hexadecimal
    /// and an unknown name; each must return false rather than throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("purpleish")]
    public void Refuses_bad_colour_text(string text) => Assert.False(Color.TryParse(text, out _));

    [Fact]
    public void Generated_textures_are_deterministic_and_versioned()
    {
        var a = Texture2D.Noise(Color.Black, Color.White, 32, seed: 7);
        var b = Texture2D.Noise(Color.Black, Color.White, 32, seed: 7);
        Assert.Equal(a.Pixels, b.Pixels);
        // A different seed must change the pixels, otherwise a generator that ignored its seed
        // would pass the equality check.
        Assert.NotEqual(a.Pixels, Texture2D.Noise(Color.Black, Color.White, 32, seed: 8).Pixels);
        var v = a.Version;
        a.SetPixel(0, 0, Color.Red);
        a.MarkChanged();
        Assert.Equal(Color.Red, a.GetPixel(0, 0));
        Assert.True(a.Version > v);
        // The last argument counts squares along a side: 8 pixels in 2 squares makes each 4 wide,
        // so x = 4 is the first pixel of the second colour.
        var checker = Texture2D.Checker(Color.White, Color.Black, 8, 2);
        Assert.Equal(Color.White, checker.GetPixel(0, 0));
        Assert.Equal(Color.Black, checker.GetPixel(4, 0));
    }

    [Fact]
    public void A_label_texture_keeps_its_text_for_the_renderer()
    {
        var t = Texture2D.CreateLabel("Milk", 128, 32, Color.Black, Color.White);
        Assert.Equal("Milk", t.Label!.Text);
        // The middle of the 128 by 32 texture still has the background colour, as the text travels
        // in Label.
        Assert.Equal(Color.White, t.GetPixel(64, 16));
    }
}

public sealed class SceneRenderingStateTests : IDisposable
{
    readonly TestWorld tw = new();
    public void Dispose() => tw.Dispose();

    [Fact]
    public void The_registry_lists_exactly_the_enabled_renderers_lights_and_outlines()
    {
        var a = MeshRenderer.Attach(new SceneObject("A"), MeshFactory.Box, new Material());
        var b = MeshRenderer.Attach(new SceneObject("B"), MeshFactory.Box, new Material());
        var parent = new SceneObject("P");
        var c = MeshRenderer.Attach(new SceneObject("C", parent.Transform), MeshFactory.Sphere, new Material());
        var light = new SceneObject("L").AddComponent<Light>();
        var outline = a.SceneObject.AddComponent<Outline>();
        var reg = tw.World.Rendering;
        Assert.Equal(3, reg.Renderers.Count);

        // C drops out through its inactive parent and A through its own Enabled flag, which leaves
        // only B; both ways have to update the registry at once, without a step.
        parent.SetActive(false);
        a.Enabled = false;
        Assert.Equal([b], reg.Renderers);
        b.SceneObject.Destroy();
        // Destroy is completed by the step. After it, switching the parent and A back on must
        // bring back two renderers, not the destroyed B.
        tw.World.Step(1 / 60f);
        Assert.Empty(reg.Renderers);
        parent.SetActive(true);
        a.Enabled = true;
        Assert.Equal(2, reg.Renderers.Count);
        Assert.Contains(c, reg.Renderers);

        Assert.Equal([light], reg.Lights);
        outline.Enabled = false;
        Assert.Empty(reg.Outlines);
    }

    /// <summary>
    /// The range includes 0 but not 24: 25 becomes 1, 24 becomes 0, and -1 counts back from
    /// midnight to 23.
    /// </summary>
    [Theory]
    [InlineData(1f, 25f)]
    [InlineData(0f, 24f)]
    [InlineData(23f, -1f)]
    public void The_sky_hour_wraps_around_the_day(float expected, float set)
    {
        var sky = tw.World.Sky;
        sky.SetHour(set);
        Assert.Equal(expected, sky.Hour, 3);
    }

    [Fact]
    public void Noon_is_brighter_than_midnight_and_the_sun_shines_down_by_day()
    {
        var sky = tw.World.Sky;
        sky.SetHour(12);
        // Noon's values are copied before the hour changes, because the same sky object is then
        // set to midnight.
        var noon = sky.SunIntensity;
        var noonTop = sky.SkyTopColor;
        Assert.True(sky.SunDirection.Y < -0.5f);
        sky.SetHour(0);
        Assert.True(noon > sky.SunIntensity * 3);
        Assert.True(noonTop.B > sky.SkyTopColor.B * 3);
        Assert.True(sky.SunDirection.Y < 0, "the night light still comes from above");
    }
}
