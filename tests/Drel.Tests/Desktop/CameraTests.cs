/*
 * Checks the camera's geometry without drawing anything: turning pixels into rays and back, the
 * size of the view, culling of spheres, and the choice of the main camera. Each test gets a new
 * world with one camera, built in the constructor and thrown away in Dispose.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Desktop;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// SceneObject is created in it.
    /// </summary>
    readonly TestWorld tw = new();
    readonly Camera cam;

    public CameraTests()
    {
        var o = new SceneObject("Main Camera");
        // Placed off the origin and both tilted and turned, so that mixing up world and camera
        // axes cannot go unnoticed.
        o.Transform.Position = new Vector3(1, 1.7f, -2);
        o.Transform.EulerAngles = new Vector3(15, 30, 0);
        cam = o.AddComponent<Camera>();
    }

    public void Dispose() => tw.Dispose();

    [Theory]
    [InlineData(640, 360)]
    [InlineData(0, 0)]
    [InlineData(1279, 719)]
    [InlineData(100, 600)]
    public void A_screen_point_ray_passes_back_through_the_same_pixel(float x, float y)
    {
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var p = cam.WorldToScreenPoint(ray.GetPoint(7.5f));
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
        Assert.True(p.Z > 0, "the point lies in front of the camera");
    }

    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(-2, 1, 8)]
    [InlineData(3, -1.5f, 20)]
    public void A_world_point_in_view_lies_on_the_ray_through_its_pixel(float lx, float ly, float lz)
    {
        var world = cam.Transform.TransformPoint(new Vector3(lx, ly, lz));
        var s = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The dot product is the distance along the ray only if Direction has length 1; the
        // closest point on the ray must then be the world point itself.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void The_centre_ray_is_the_forward_and_the_top_left_ray_points_up_and_left()
    {
        var centre = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Assert.True(Vector3.Distance(centre.Direction, cam.Transform.Forward) < 1e-4f);
        // Pixel (0, 0) is the top left corner, with Y growing downwards.
        var corner = cam.ScreenPointToRay(Vector2.Zero).Direction;
        Assert.True(Vector3.Dot(corner, cam.Transform.Up) > 0);
        Assert.True(Vector3.Dot(corner, cam.Transform.Right) < 0);
    }

    [Fact]
    public void Rays_follow_the_screen_size()
    {
        tw.World.Screen.SetSize(800, 800);
        var edge = cam.ViewportPointToRay(new Vector2(1f, 0.5f)).Direction;
        // Square screen: the horizontal half-angle equals the vertical one.
        var local = Vector3.Transform(edge, Quaternion.Inverse(cam.Transform.Rotation));
        // In camera space the edge lies 30 degrees to the side, half of a 60 degree vertical field
        // of view.
        Assert.Equal(30f, MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg, 2);
    }

    /// <summary>
    /// The sphere centred 0.3 behind the camera is kept because its radius of 0.5 reaches 0.2 in
    /// front; the one 3 behind is not. At 40 across and 10 ahead a sphere is about 76 degrees off
    /// the axis, and 900 ahead is beyond the far plane.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]
    [InlineData(0, 0, -3, 0.5f, false)]
    [InlineData(0, 0, -0.3f, 0.5f, true)]
    [InlineData(40, 0, 10, 1f, false)]
    [InlineData(0, 0, 900, 1f, false)]
    public void Culling_keeps_what_the_camera_can_see(float lx, float ly, float lz, float radius, bool visible)
    {
        var centre = cam.Transform.TransformPoint(new Vector3(lx, ly, lz));
        Assert.Equal(visible, cam.GetFrustum().Intersects(centre, radius));
    }

    [Fact]
    public void The_main_camera_is_the_one_marked_main()
    {
        var other = new SceneObject("Other").AddComponent<Camera>();
        cam.IsMain = false;
        Assert.Same(other, tw.World.MainCamera);
        // With the marked camera disabled, cam is returned although its IsMain is false: the mark
        // is a preference, being enabled a condition.
        other.Enabled = false;
        Assert.Same(cam, tw.World.MainCamera);
    }
}
