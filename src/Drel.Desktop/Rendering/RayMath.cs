using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Drel.Desktop.Rendering;

/// <summary>
/// The one place that turns engine space into raylib space. The engine is left-handed (+X right,
/// +Y up, +Z forward); OpenGL is right-handed, so Z is mirrored. The picture on screen stays the
/// same, so a triangle the engine winds clockwise (its front) still shows clockwise and must be
/// turned over for OpenGL, whose fronts are counter-clockwise (<see cref="ToRaylibWinding"/>).
/// Raylib's matrices are the transpose of System.Numerics ones in memory.
/// </summary>
public static class RayMath
{
    /// <summary>Engine to raylib space (and back: the mirror is its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Index order of a triangle for OpenGL, from the engine's (a, b, c).</summary>
    public static (int a, int b, int c) ToRaylibWinding(int a, int b, int c) => (a, c, b);
    public static Vector3 FromRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine local-to-world matrix as a raylib model matrix (mesh vertices stay in engine local space).</summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);

    /// <summary>Same as <see cref="ToRaylibModel(in Matrix4x4)"/>, written into an array slot without copies.</summary>
    public static void ToRaylibModel(in Matrix4x4 engineWorld, ref Matrix4x4 into)
    {
        // engineWorld * Mirror negates the third column; then transpose.
        into.M11 = engineWorld.M11; into.M12 = engineWorld.M21; into.M13 = engineWorld.M31; into.M14 = engineWorld.M41;
        into.M21 = engineWorld.M12; into.M22 = engineWorld.M22; into.M23 = engineWorld.M32; into.M24 = engineWorld.M42;
        into.M31 = -engineWorld.M13; into.M32 = -engineWorld.M23; into.M33 = -engineWorld.M33; into.M34 = -engineWorld.M43;
        into.M41 = engineWorld.M14; into.M42 = engineWorld.M24; into.M43 = engineWorld.M34; into.M44 = engineWorld.M44;
    }

    /// <summary>Applies a raylib-layout matrix to a point (column vectors), for checks and tools.</summary>
    public static Vector3 TransformRaylib(in Matrix4x4 raylib, Vector3 p) => Vector3.Transform(p, Matrix4x4.Transpose(raylib));

    /// <summary>A raylib camera looking where the engine camera looks.</summary>
    public static Raylib_cs.Camera3D ToRaylibCamera(Vector3 position, Quaternion rotation, float fovY)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Raylib_cs.Camera3D
        {
            Position = ToRaylib(position),
            Target = ToRaylib(position + forward),
            Up = ToRaylib(up),
            FovY = fovY,
            Projection = Raylib_cs.CameraProjection.Perspective,
        };
    }

    public static RlColor ToRaylib(Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static Engine.Color FromRaylib(RlColor c) => new(c.R, c.G, c.B, c.A);
}
