using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;

namespace Drel.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: the opaque batches drawn once more from the sun into a depth texture,
/// square around the eye, which the lighting shader reads to keep the sun off shaded pixels.
/// </summary>
sealed class ShadowPass : IDisposable
{
    /// <summary>Width of the square of ground the map covers, centred a little ahead of the eye, in metres.</summary>
    public const float Extent = 36f;

    // The still casters' map, kept between frames, and the frame's: a copy of it with the moving things on top.
    RenderTexture2D still, target;
    int size;
    RlShader depthShader;
    RlMaterial depthMaterial;
    bool ready, framed;
    Camera3D sunCamera;

    /// <summary>The sun's view and projection of the last map, for the lighting shader.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    /// <summary>The still casters' kept map.</summary>
    public Raylib_cs.Texture2D Depth => still.Depth;
    /// <summary>The frame's map of moving things where there were any, else the kept one again (the lighting takes the nearer of the two).</summary>
    public Raylib_cs.Texture2D MovingDepth => framed ? target.Depth : still.Depth;
    public bool Valid => ready;

    public bool Init()
    {
        depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        var attr = Raylib.IsShaderValid(depthShader) ? Raylib.GetShaderLocationAttrib(depthShader, "instanceTransform") : -1;
        if (attr < 0) return false;
        unsafe { depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = attr; }
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        return true;
    }

    /// <summary>True when the maps are there at this size; false on a fresh start (the still map must be drawn).</summary>
    bool Ensure(int wanted, out bool fresh)
    {
        fresh = false;
        if (ready && size == wanted) return true;
        Release();
        fresh = true;
        if (!Make(wanted, out still)) return false;
        // The moving things' map at half the side: redrawn every frame, where the rasteriser pays for
        // each texel, and a walking customer's soft shadow looks the same at 1024 texels.
        if (!Make(wanted / 2, out target)) { Unload(still); return false; }
        size = wanted;
        ready = true;
        return true;
    }

    static bool Make(int wanted, out RenderTexture2D made)
    {
        made = default;
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        var depth = Rlgl.LoadTextureDepth(wanted, wanted, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) { Rlgl.UnloadFramebuffer(fbo); Rlgl.UnloadTexture(depth); return false; }
        made = new RenderTexture2D
        {
            Id = fbo,
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = wanted, Height = wanted, Mipmaps = 1, Format = (PixelFormat)19 },
            Texture = new Raylib_cs.Texture2D { Width = wanted, Height = wanted },
        };
        // GL names: nearest sampling (the shader filters), clamped at the rim.
        const int minFilter = 0x2801, magFilter = 0x2800, wrapS = 0x2802, wrapT = 0x2803, nearest = 0x2600, clamp = 0x812F;
        Rlgl.TextureParameters(depth, minFilter, nearest);
        Rlgl.TextureParameters(depth, magFilter, nearest);
        Rlgl.TextureParameters(depth, wrapS, clamp);
        Rlgl.TextureParameters(depth, wrapT, clamp);
        return true;
    }

    static void Unload(RenderTexture2D t)
    {
        Rlgl.UnloadFramebuffer(t.Id);
        Rlgl.UnloadTexture(t.Depth.Id);
    }

    /// <summary>Makes the maps at this size; <paramref name="fresh"/> when they are new (nothing drawn in them yet).</summary>
    public bool Prepare(int mapSize, out bool fresh)
    {
        framed = false;
        return Ensure(mapSize, out fresh);
    }

    /// <summary>Starts the still casters' map: the sun's camera over <paramref name="centre"/> (raylib space), looking along <paramref name="sunDir"/>.</summary>
    public void BeginStill(Vector3 centre, Vector3 sunDir)
    {
        var up = MathF.Abs(sunDir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        sunCamera = new Camera3D { Position = centre - sunDir * 80f, Target = centre, Up = up, FovY = Extent, Projection = CameraProjection.Orthographic };
        Raylib.BeginTextureMode(still);
        Rlgl.ClearScreenBuffers();
        BeginSun();
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    /// <summary>Starts the frame's map of the moving things, with the same sun camera: the lighting reads both, cheaper here than copying the kept one in.</summary>
    public void BeginMoving()
    {
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        BeginSun();
        framed = true;
    }

    void BeginSun()
    {
        Rlgl.SetClipPlanes(1f, 200f);
        Raylib.BeginMode3D(sunCamera);
    }

    int mvpStamp;

    /// <summary>Draws instances into the map through the lean instanced calls, or raylib's where the mesh has no vertex array.</summary>
    public void Draw(InstancedDraws lean, Raylib_cs.Mesh part, Matrix4x4[] transforms, int count)
    {
        if (!lean.Draw(part, depthShader, ref mvpStamp, 0, 0, 0, Vector4.Zero, transforms, count)) Raylib.DrawMeshInstanced(part, depthMaterial, transforms, count);
    }

    public static void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    void Release()
    {
        if (!ready) return;
        Unload(still);
        Unload(target);
        ready = false;
    }

    public void Dispose()
    {
        Release();
        if (Raylib.IsShaderValid(depthShader)) Raylib.UnloadShader(depthShader);
    }
}
