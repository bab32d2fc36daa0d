/*
 * Draws a world's mesh renderers through plain raylib calls and times the drawing, as a figure to
 * set our renderer against. Run uploads the meshes through Upload, then steps the world and draws
 * it frame by frame, and Empty times the same frame with nothing drawn in it. Both leave the first
 * 30 frames out of the figures and return the mean milliseconds of the rest. A raylib window has
 * to be open before either is called.
 */
using System.Diagnostics;
using System.Numerics;
using Drel.Desktop;
using Drel.Desktop.Rendering;
using Drel.Engine;
using Raylib_cs;

namespace Drel.Bench;

/// <summary>
/// The baseline: what a plain raylib program would do with the same objects — one DrawMesh each
/// with raylib's default shader, no lighting, no culling, the same level of detail.
/// </summary>
static class BareLoop
{
    public static unsafe double Run(World world, GameWindow window, int frames, Action? begin = null, Action? end = null, FrameTimes? times = null)
    {
        // Keyed by the engine's mesh, so renderers that share a mesh share one upload. The inner
        // loop follows the LowDetail chain to its end, because the frame loop may pick a low
        // version instead.
        var meshes = new Dictionary<Drel.Engine.Mesh, Raylib_cs.Mesh>();
        var material = Raylib.LoadMaterialDefault();
        var renderers = world.Rendering.Renderers;
        foreach (var r in renderers)
            for (var m = r.Mesh; m != null; m = m.LowDetail)
                if (!meshes.ContainsKey(m)) meshes[m] = Upload(m);
        var camera = world.MainCamera!;
        // Pixels that one unit covers at distance one. With a height of 720 and a 60 degree view
        // this is 720 / (2 * 0.577), about 624, so a sphere of radius 0.5 at distance 10 is about
        // 62 pixels across.
        var pixelsPerUnit = window.Height / (2 * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2));
        double draw = 0;
        for (var f = 0; f < frames + 30; f++)
        {
            // Stepped before the clock is read, so the simulation is not part of the drawing time.
            world.Step(1 / 60f);
            if (f >= 30) begin?.Invoke();
            var t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 220, 255));
            Raylib.BeginMode3D(RayMath.ToRaylibCamera(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView));
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.Mesh == null) continue;
                // The same detail choice as ours, so both draw the same triangles.
                var mesh = r.Mesh;
                var m = r.Transform.LocalToWorldMatrix;
                if (mesh.LowDetail != null)
                {
                    var (centre, radius) = r.WorldBounds();
                    // The floor of 1e-3 on the distance keeps a camera at the object's centre from
                    // dividing by zero.
                    if (2 * radius * pixelsPerUnit / MathF.Max(Vector3.Distance(centre, camera.Transform.Position), 1e-3f) < SceneRenderer.LowDetailPixels) mesh = mesh.LowDetail;
                }
                material.Maps[(int)MaterialMapIndex.Albedo].Color = RayMath.ToRaylib(r.Material?.Color ?? Drel.Engine.Color.White);
                // A customer who came in during the run has meshes that were not uploaded: left out.
                if (!meshes.TryGetValue(mesh, out var uploaded)) continue;
                Raylib.DrawMesh(uploaded, material, RayMath.ToRaylibModel(m));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 30) { var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; draw += ms; times?.Add(ms); end?.Invoke(); }
        }
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        return draw / frames;
    }

    /// <summary>The floor: clearing and presenting a frame with nothing in it.</summary>
    public static double Empty(int frames, FrameTimes? times = null)
    {
        double draw = 0;
        for (var f = 0; f < frames + 30; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 220, 255));
            Raylib.EndDrawing();
            if (f >= 30) { var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; draw += ms; times?.Add(ms); }
        }
        return draw / frames;
    }

    /// <summary>
    /// Copies an engine mesh into raylib's own buffers and sends it to the GPU. The indices are
    /// stored in 16 bits, so they have to stay within 65,535.
    /// </summary>
    static Raylib_cs.Mesh Upload(Drel.Engine.Mesh m)
    {
        var rm = new Raylib_cs.Mesh { VertexCount = m.VertexCount, TriangleCount = m.TriangleCount };
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocIndices();
        m.Vertices.CopyTo(rm.VerticesAs<Vector3>());
        m.Normals.CopyTo(rm.NormalsAs<Vector3>());
        var idx = rm.IndicesAs<ushort>();
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            // The last two corners are swapped, which reverses the winding: 0, 1, 2 is stored as
            // 0, 2, 1. Raylib culls back faces by default, so this order decides which side of a
            // triangle is seen.
            idx[i] = (ushort)m.Indices[i];
            idx[i + 1] = (ushort)m.Indices[i + 2];
            idx[i + 2] = (ushort)m.Indices[i + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }
}
