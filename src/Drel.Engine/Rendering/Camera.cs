using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// The eye the world is drawn from: it looks along its object's forward (+Z) with a vertical
/// field of view. Screen points are pixels from the top-left corner of <see cref="World.Screen"/>;
/// viewport points are the same in 0..1.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 500f;
    public Color ClearColor { get; set; } = new Color(0.45f, 0.62f, 0.85f);
    /// <summary>Draw the sky gradient behind everything instead of <see cref="ClearColor"/>.</summary>
    public bool DrawSky { get; set; } = true;
    public bool IsMain { get; set; } = true;

    public float Aspect => World.Screen.Height <= 0 ? 1f : World.Screen.Width / (float)World.Screen.Height;

    /// <summary>The main camera: the first enabled one marked <see cref="IsMain"/>, else any enabled one.</summary>
    public static Camera? GetMain(World world)
    {
        Camera? any = null;
        foreach (var c in world.Rendering.Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.IsMain) return c;
            any ??= c;
        }
        return any;
    }

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);

    /// <summary>World to camera space (left-handed, camera looks along +Z), ignoring scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var v) ? v : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space, depth 0..1, +Z into the screen.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            // Left-handed perspective: the right-handed one with Z mirrored.
            var rh = Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, Near, Far);
            return Matrix4x4.CreateScale(1, 1, -1) * rh;
        }
    }

    /// <summary>A ray from the eye through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Math.Max(1, World.Screen.Width), screen.Y / Math.Max(1, World.Screen.Height)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A ray from the eye through a viewport point ((0,0) top-left, (1,1) bottom-right).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var tanY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var x = (viewport.X * 2 - 1) * tanY * Aspect;
        var y = (1 - viewport.Y * 2) * tanY;
        var dirLocal = new Vector3(x, y, 1);
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(dirLocal, rot);
        return new Ray(Transform.Position + Vector3.Normalize(dir) * Near, dir);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    /// <summary>Pixel position (top-left origin) and, in Z, the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * World.Screen.Width, v.Y * World.Screen.Height, v.Z);
    }

    /// <summary>Viewport position (0..1, top-left origin) and, in Z, the distance along the view axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        var tanY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var z = local.Z;
        var safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var ndcX = local.X / (safeZ * tanY * Aspect);
        var ndcY = local.Y / (safeZ * tanY);
        return new Vector3((ndcX + 1) / 2, (1 - ndcY) / 2, z);
    }

    /// <summary>True when a sphere may be in view.</summary>
    public bool SphereInView(Vector3 centre, float radius) => GetFrustum().Intersects(centre, radius);

    /// <summary>The view volume for this frame; build it once and test many objects.</summary>
    public ViewFrustum GetFrustum() => new(ViewMatrix, FieldOfView, Aspect, Near, Far);
}

public static class CameraWorldExtensions
{
    extension(World world)
    {
        /// <summary>The camera the scene is drawn from, or null.</summary>
        public Camera? MainCamera => Camera.GetMain(world);
    }
}

/// <summary>A camera's view volume for quick sphere tests (culling).</summary>
public readonly struct ViewFrustum
{
    readonly Matrix4x4 view;
    readonly float tanX, tanY, nx, ny, near, far;

    public ViewFrustum(Matrix4x4 view, float fieldOfView, float aspect, float near, float far)
    {
        this.view = view;
        tanY = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2);
        tanX = tanY * aspect;
        ny = 1f / MathF.Sqrt(1 + tanY * tanY);
        nx = 1f / MathF.Sqrt(1 + tanX * tanX);
        this.near = near;
        this.far = far;
    }

    public bool Intersects(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, view);
        if (p.Z + radius < near || p.Z - radius > far) return false;
        // Signed distance to each side plane through the eye (normals point inwards).
        if ((p.Z * tanY - p.Y) * ny < -radius) return false;
        if ((p.Z * tanY + p.Y) * ny < -radius) return false;
        if ((p.Z * tanX - p.X) * nx < -radius) return false;
        if ((p.Z * tanX + p.X) * nx < -radius) return false;
        return true;
    }
}
