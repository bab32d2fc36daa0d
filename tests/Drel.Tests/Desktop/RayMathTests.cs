/*
 * Checks the conversions between the engine's space and raylib's, which differ by the sign of Z.
 * Points, model matrices, triangle winding and the camera must all be mirrored in the same way, or
 * objects would be misplaced or show their back faces. The tests compute the expected result in
 * engine space, flip Z and compare it with what RayMath returns. Colours are checked apart from
 * this, as a change between floats and bytes.
 */
using System.Numerics;
using Drel.Desktop.Rendering;
using Drel.Engine;

namespace Drel.Tests.Desktop;

public class RayMathTests
{
    /// <summary>
    /// Each row holds position, Euler angles in degrees, scale and a local point. They go from no
    /// transform, through a turn with a move, to an uneven scale with all three angles, where a
    /// wrong multiplication order would show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Transforms => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(1, 2, 3) },
        { new Vector3(4, 0, -2), new Vector3(0, 90, 0), Vector3.One, new Vector3(0, 0, 1) },
        { new Vector3(-1, 3, 7), new Vector3(30, 45, 10), new Vector3(2, 0.5f, 3), new Vector3(0.5f, -1, 2) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void A_model_matrix_puts_points_where_the_engine_has_them_mirrored(Vector3 pos, Vector3 euler, Vector3 scale, Vector3 local)
    {
        var o = new Matrix4x4();
        // System.Numerics treats vectors as rows, so the product applies from left to right:
        // scale, then rotation, then translation.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(euler)) * Matrix4x4.CreateTranslation(pos);
        var engineWorld = Vector3.Transform(local, m);
        var raylib = RayMath.ToRaylibModel(m);
        AssertNear(new Vector3(engineWorld.X, engineWorld.Y, -engineWorld.Z), RayMath.TransformRaylib(raylib, local));
        // The copy-free form writes the same matrix.
        RayMath.ToRaylibModel(m, ref o);
        // The comparison is exact, so both forms have to do the same arithmetic and not merely
        // come close.
        Assert.Equal(raylib, o);
        // Raylib keeps translation in the last column (M14..M34 of the numerics struct).
        Assert.Equal(new Vector3(pos.X, pos.Y, -pos.Z), new Vector3(raylib.M14, raylib.M24, raylib.M34));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 135f)]
    [InlineData(-30f, 270f)]
    public void A_front_face_stays_in_front_for_a_camera_looking_at_it(float pitch, float yaw)
    {
        // A quad facing the camera in the engine: the camera sits on its normal's side.
        var eye = Vector3.Transform(new Vector3(0, 0, -5), MathUtil.FromEuler(pitch, yaw, 0));
        var quad = MeshFactory.Quad;
        var m = Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(-eye, Vector3.UnitY));
        for (var t = 0; t < quad.Indices.Length; t += 3)
        {
            // Mirroring one axis reverses the turning direction of a triangle, so the indices go
            // through ToRaylibWinding along with the mirrored points.
            var (a, b, c) = RayMath.ToRaylibWinding(quad.Indices[t], quad.Indices[t + 1], quad.Indices[t + 2]);
            var pa = RayMath.ToRaylib(Vector3.Transform(quad.Vertices[a], m));
            var pb = RayMath.ToRaylib(Vector3.Transform(quad.Vertices[b], m));
            var pc = RayMath.ToRaylib(Vector3.Transform(quad.Vertices[c], m));
            // OpenGL's front: counter-clockwise, so the right-handed normal points at the viewer.
            var normal = Vector3.Cross(pb - pa, pc - pa);
            Assert.True(Vector3.Dot(normal, RayMath.ToRaylib(eye) - pa) > 0, $"triangle {t / 3} faces away");
        }
    }

    [Fact]
    public void The_raylib_camera_looks_along_the_mirrored_forward()
    {
        var rot = MathUtil.FromEuler(20, 60, 0);
        var pos = new Vector3(1, 2, 3);
        var cam = RayMath.ToRaylibCamera(pos, rot, 60);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        AssertNear(RayMath.ToRaylib(pos), cam.Position);
        // The target lies one unit ahead of the position, so their difference can be compared with
        // the unit forward vector directly.
        AssertNear(RayMath.ToRaylib(fwd), cam.Target - cam.Position);
        // At a pitch of 20 degrees the up vector's Y is about cos 20 = 0.94, well over the limit;
        // an upside-down camera would be negative.
        Assert.True(cam.Up.Y > 0.5f);
    }

    [Fact]
    public void Colours_convert_to_bytes_and_back()
    {
        var c = RayMath.ToRaylib(new Color(1f, 0.5f, 0f, 0.25f));
        // Channels are rounded, not cut off: 0.5 * 255 = 127.5 becomes 128 and 0.25 * 255 = 63.75
        // becomes 64.
        Assert.Equal((255, 128, 0, 64), (c.R, c.G, c.B, c.A));
        Assert.Equal(new Color((byte)255, 128, 0, 64), RayMath.FromRaylib(c));
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
