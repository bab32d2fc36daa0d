using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Rendering;

/// <summary>A label on a face must read left to right and top to bottom for someone looking at that face.</summary>
public sealed class TextureOrientationTests : IDisposable
{
    readonly TestWorld tw = new();
    public void Dispose() => tw.Dispose();

    // Face normal and where the viewer's eye is; the top and bottom are seen by someone standing in front (-Z).
    public static TheoryData<string, Vector3, Vector3> BoxFaces => new()
    {
        { "front", -Vector3.UnitZ, new Vector3(0, 0, -3) },
        { "back", Vector3.UnitZ, new Vector3(0, 0, 3) },
        { "right", Vector3.UnitX, new Vector3(3, 0, 0) },
        { "left", -Vector3.UnitX, new Vector3(-3, 0, 0) },
        { "top", Vector3.UnitY, new Vector3(0, 3, -1.5f) },
        { "bottom", -Vector3.UnitY, new Vector3(0, -3, -1.5f) },
    };

    [Theory]
    [MemberData(nameof(BoxFaces))]
    public void Every_box_face_reads_the_right_way_round_from_outside(string face, Vector3 normal, Vector3 eye) =>
        AssertReadable(MeshFactory.CreateBox(new Vector3(1, 0.6f, 0.8f)), normal, eye, face);

    [Fact]
    public void The_quad_reads_the_right_way_round_from_its_front() =>
        AssertReadable(MeshFactory.Quad, -Vector3.UnitZ, new Vector3(0, 0, -3), "quad");

    void AssertReadable(Mesh mesh, Vector3 normal, Vector3 eye, string face)
    {
        var cam = new SceneObject("Eye").AddComponent<Camera>();
        cam.Transform.Position = eye;
        cam.Transform.LookAt(Vector3.Zero);

        // The face's corners by texture coordinate; (0, 0) is the top-left of the picture.
        var corners = new Dictionary<Vector2, Vector3>();
        for (var i = 0; i < mesh.VertexCount; i++)
            if (Vector3.Distance(mesh.Normals[i], normal) < 1e-4f) corners[mesh.UVs[i]] = mesh.Vertices[i];
        Assert.Equal(4, corners.Count);
        Vector3 Screen(float u, float v) => cam.WorldToViewportPoint(corners[new Vector2(u, v)]);

        var topLeft = Screen(0, 0);
        var topRight = Screen(1, 0);
        var bottomLeft = Screen(0, 1);
        Assert.True(topRight.X > topLeft.X + 0.05f, $"{face}: u runs right to left on screen");
        Assert.True(bottomLeft.Y > topLeft.Y + 0.05f, $"{face}: v runs bottom to top on screen");
        // Not turned a quarter: along u the picture stays level, along v it goes straight down.
        Assert.True(MathF.Abs(topRight.Y - topLeft.Y) < MathF.Abs(topRight.X - topLeft.X) * 0.5f, $"{face}: u is not horizontal");
        Assert.True(MathF.Abs(bottomLeft.X - topLeft.X) < MathF.Abs(bottomLeft.Y - topLeft.Y) * 0.5f, $"{face}: v is not vertical");
    }
}
