using System.Numerics;
using Drel.Engine;
using Raylib_cs;
using EColor = Drel.Engine.Color;
using EMaterial = Drel.Engine.Material;
using EMesh = Drel.Engine.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Transform = Drel.Engine.Transform;

namespace Drel.Desktop.Rendering;

/// <summary>Something drawn over the 3D scene in screen pixels (the UI).</summary>
public interface IOverlayPainter
{
    void Paint(World world, int width, int height);
}

/// <summary>
/// Draws a world's scene through raylib: the sky, every visible mesh batched by mesh and
/// material (instanced), lit by the sun and up to eight point lights, with fog, then outlines
/// and transparent things, then the overlay (UI). Needs an open window.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    public const int MaxPointLights = 8;
    /// <summary>Objects smaller than this on screen (diameter in pixels) use their mesh's low-detail version.</summary>
    public const float LowDetailPixels = 40f;

    readonly Log log;
    readonly GpuResources gpu;
    readonly FontManager fonts;
    readonly SkySettings defaultSky = new();
    readonly Dictionary<BatchKey, Batch> batchMap = new();
    readonly List<Batch> batches = new();
    readonly List<TransparentItem> transparent = new();
    // What the camera carries (the box in hand, the eraser): drawn last in its own depth range.
    readonly List<TransparentItem> inHand = new();
    Transform? cameraTransform;
    bool handPass;
    readonly ShadowPass shadow = new();
    readonly ShadowCache shadowCache = new();
    bool shadowReady, shadowsOn, shadowCompiled;
    float shadowTexel;
    float edgeShade;
    readonly StaticBatches statics = new();
    readonly InstancedDraws lean = new();
    readonly List<MeshRenderer> outlineScratch = new();
    readonly List<(float d, Light l)> pointScratch = new();
    readonly Matrix4x4[] one = new Matrix4x4[1];
    Matrix4x4[] transparentRun = new Matrix4x4[16];
    readonly Vector4[] lightPos = new Vector4[MaxPointLights];
    readonly Vector3[] lightColor = new Vector3[MaxPointLights];
    // The frame's point lights: shader form, and world position with range for the reach test.
    readonly Vector4[] frameLightPos = new Vector4[MaxPointLights];
    readonly Vector3[] frameLightColor = new Vector3[MaxPointLights];
    readonly Vector4[] frameLightWorld = new Vector4[MaxPointLights];
    int frameLights;
    readonly EMaterial defaultMaterial = new(new EColor(0.8f, 0.8f, 0.8f));
    RlShader outline;
    RlMaterial outlineMaterial, fallbackMaterial;
    readonly List<LitVariant> variants = new();

    bool instanced;
    int frame;
    ViewFrustum frustum;
    Vector3 eye;
    float pixelsPerUnit;
    // This frame's quality: light cap, draw distance, low-detail size; and the scaled 3D target.
    int lightCap = MaxPointLights;
    float drawDistance = float.MaxValue, lowDetailPixels = LowDetailPixels;
    RenderTexture2D scaledTarget;
    bool hasScaledTarget;

    // Outline uniform locations.
    int uScreen, uWidth, uCentre, uOutlineColor, uForceDepth;

    public SceneRenderer(Log log)
    {
        this.log = log;
        fonts = new FontManager(log);
        gpu = new GpuResources(fonts.PaintLabel);
        fallbackMaterial = Raylib.LoadMaterialDefault();
        LoadShaders();
        Overlay = new UiPainter(gpu, fonts);
    }

    public IOverlayPainter? Overlay { get; set; }
    public FontManager Fonts => fonts;

    /// <summary>Counts from the last frame, for the benchmark and the debug line.</summary>
    public int DrawnObjects { get; private set; }
    public int CulledObjects { get; private set; }
    public int DrawCalls { get; private set; }
    public bool UsesLightingShader => instanced;
    /// <summary>Still objects drawn merged, and how often their cells were rebuilt.</summary>
    public int StaticCells => statics.Cells.Count;
    public int StaticRebuilds => statics.Rebuilds;
    /// <summary>Times the still casters' sun shadow was drawn again.</summary>
    public int ShadowRedraws => shadowCache.Redraws;
    /// <summary>Draws objects that stand still merged per cell (on by default; off to compare).</summary>
    public bool MergeStillObjects { get; set; } = true;
    /// <summary>Keeps the still things' sun shadow between frames (off only to measure what that saves).</summary>
    public bool CacheStillShadows { get; set; } = true;
    /// <summary>Draws the lit pass through our lean instanced calls (on by default; off for raylib's own, to compare).</summary>
    public bool LeanDraws { get; set; } = true;

    /// <summary>The lighting shader compiled for a fixed number of point lights.</summary>
    sealed class LitVariant
    {
        /// <summary>Compiled and usable; tried once, whatever came of it.</summary>
        public bool Ready, Tried;
        /// <summary>The pass whose view matrix this shader holds.</summary>
        public int MvpStamp;
        public int Lights;
        /// <summary>Samples the material's texture; untextured materials skip the lookup, which the software rasteriser pays per pixel.</summary>
        public bool Textured;
        public RlShader Shader;
        public RlMaterial Material;
        public int Emission, Unlit, TwoSided, WorldTile, HandDepth, EdgeShade, LightVP, Shadows, ShadowTexel, SunDir, SunColor, DirDir, DirColor, Ambient, FogColor, FogDensity, ViewPos, LightPos, LightColor;
    }

    // Point-light counts with their own shader; a frame uses the smallest that holds its lights.
    static readonly int[] VariantLights = [0, 2, 4, MaxPointLights];

    void LoadShaders()
    {
        outline = Raylib.LoadShaderFromMemory(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
        instanced = Raylib.IsShaderValid(outline);
        var outlineAttr = instanced ? Raylib.GetShaderLocationAttrib(outline, "instanceTransform") : -1;
        instanced = outlineAttr >= 0;
        foreach (var n in VariantLights)
        foreach (var textured in (ReadOnlySpan<bool>)[false, true])
            variants.Add(new LitVariant { Lights = n, Textured = textured });
        // One variant now, to know the lighting shader works here; the others on first use, so a
        // start (and a quality level with fewer lights) compiles only what it draws with.
        if (instanced && !Compile(variants[0])) instanced = false;
        if (!instanced)
        {
            log.Warning("Lighting shader unavailable; drawing flat colours");
            return;
        }
        outline.Locs[(int)ShaderLocationIndex.MatrixModel] = outlineAttr;
        uScreen = Raylib.GetShaderLocation(outline, "screenSize");
        uWidth = Raylib.GetShaderLocation(outline, "outlineWidth");
        uCentre = Raylib.GetShaderLocation(outline, "meshCentre");
        uOutlineColor = Raylib.GetShaderLocation(outline, "outlineColor");
        uForceDepth = Raylib.GetShaderLocation(outline, "forceDepth");
        outlineMaterial = Raylib.LoadMaterialDefault();
        outlineMaterial.Shader = outline;
        shadowReady = true;
    }

    /// <summary>Compiles one lighting variant; false (and never tried again) when the driver refuses it.</summary>
    bool Compile(LitVariant v)
    {
        v.Tried = true;
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment(v.Lights, v.Textured));
        var attr = Raylib.IsShaderValid(shader) ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform") : -1;
        // A failed compile falls back to raylib's default shader, which has no instance attribute.
        if (attr < 0)
        {
            if (Raylib.IsShaderValid(shader)) Raylib.UnloadShader(shader);
            return false;
        }
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attr;
        v.Shader = shader;
        v.Material = Raylib.LoadMaterialDefault();
        v.Emission = Raylib.GetShaderLocation(shader, "emission");
        v.Unlit = Raylib.GetShaderLocation(shader, "unlit");
        v.WorldTile = Raylib.GetShaderLocation(shader, "worldTile");
        v.HandDepth = Raylib.GetShaderLocation(shader, "handDepth");
        v.EdgeShade = Raylib.GetShaderLocation(shader, "edgeShade");
        v.LightVP = Raylib.GetShaderLocation(shader, "lightVP");
        v.Shadows = Raylib.GetShaderLocation(shader, "shadows");
        v.ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        v.TwoSided = Raylib.GetShaderLocation(shader, "twoSided");
        v.SunDir = Raylib.GetShaderLocation(shader, "sunDir");
        v.SunColor = Raylib.GetShaderLocation(shader, "sunColor");
        v.DirDir = Raylib.GetShaderLocation(shader, "dirDir");
        v.DirColor = Raylib.GetShaderLocation(shader, "dirColor");
        v.Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        v.FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        v.FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        v.ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        v.LightPos = Raylib.GetShaderLocation(shader, "lightPos");
        v.LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        v.Material.Shader = shader;
        // The shadow maps go in the second and third texture slots.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(shader, "movingMap");
        v.Ready = true;
        return true;
    }

    /// <summary>
    /// The variant for a draw, compiled now if this is its first use (with the frame's values);
    /// one the driver refused is replaced by the nearest that works.
    /// </summary>
    LitVariant Use(LitVariant v)
    {
        if (v.Ready) return v;
        if (!v.Tried)
        {
            if (Compile(v))
            {
                if (frameSky != null) SetFrameUniforms(v, frameSky, frameDirectional);
                return v;
            }
            log.Warning($"Lighting shader for {v.Lights} lights{(v.Textured ? ", textured," : "")} unavailable; using a simpler one");
        }
        foreach (var o in variants) if (o.Ready && o.Textured == v.Textured && o.Lights >= v.Lights) return o;
        foreach (var o in variants) if (o.Textured == v.Textured && o.Lights >= v.Lights && !o.Tried && Compile(o)) { if (frameSky != null) SetFrameUniforms(o, frameSky, frameDirectional); return o; }
        return variants[0];
    }

    /// <summary>Draws one frame (BeginDrawing included; the caller ends the frame).</summary>
    public void Draw(World world, int width, int height)
    {
        frame++;
        Raylib.BeginDrawing();
        var camera = world.MainCamera;
        var sky = world.FindSystem<SkySettings>() ?? defaultSky;
        DrawnObjects = CulledObjects = DrawCalls = 0;
        var quality = world.RenderSettings;
        lightCap = Math.Clamp(quality.PointLights, 0, MaxPointLights);
        drawDistance = quality.DrawDistance > 0 ? quality.DrawDistance : float.MaxValue;
        lowDetailPixels = quality.LowDetailPixels;
        edgeShade = LookPasses.EdgeShade(quality.Level);
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(16, 18, 24, 255));
        }
        else
        {
            var scale = Math.Clamp(quality.RenderScale, 0.25f, 1f);
            var sw = Math.Max(1, (int)(width * scale));
            var sh = Math.Max(1, (int)(height * scale));
            var scaled = scale < 0.999f;
            // The driver's multisampling covers a picture drawn straight into the window.
            var smooth = SmoothEdges && LookPasses.SmoothEdges(quality.Level) && !(WindowMultisampled && !scaled) && SmoothEdgesReady();
            SmoothedEdges = false;
            PrepareScene(world, camera, sky, scaled ? sh : height, quality.Level);
            if ((scaled || smooth) && BeginScaled(sw, sh))
            {
                // The 3D picture drawn apart (smaller, or to smooth its edges), then over the window; the UI stays sharp on top.
                DrawBackground(camera, sky, sw, sh);
                DrawScene(world, camera, sky, sw, sh);
                Raylib.EndTextureMode();
                var tex = scaledTarget.Texture;
                var from = new Rectangle(0, 0, sw, -sh);
                var to = new Rectangle(0, 0, width, height);
                // A picture smaller than the window goes under the smoothing pass filtered, which
                // then draws only where edges run; at full size the pass draws every pixel itself.
                if (!smooth || scaled) Raylib.DrawTexturePro(tex, from, to, Vector2.Zero, 0, Raylib_cs.Color.White);
                if (smooth)
                {
                    Raylib.SetShaderValue(smoothEdges, uOver, scaled ? 1 : 0, ShaderUniformDataType.Int);
                    Raylib.BeginShaderMode(smoothEdges);
                    Raylib.DrawTexturePro(tex, from, to, Vector2.Zero, 0, Raylib_cs.Color.White);
                    Raylib.EndShaderMode();
                }
                SmoothedEdges = smooth;
            }
            else
            {
                DrawBackground(camera, sky, width, height);
                DrawScene(world, camera, sky, width, height);
            }
        }
        Overlay?.Paint(world, width, height);
        if (frame % 600 == 0)
        {
            PruneBatches();
            gpu.ReleaseUnused();
        }
    }

    /// <summary>Smooths the 3D picture's edges at the levels that ask for it (on by default; off to compare).</summary>
    public bool SmoothEdges { get; set; } = true;
    /// <summary>Set when the window was opened multisampled: a full-size picture then needs no smoothing pass.</summary>
    public bool WindowMultisampled { get; set; }
    /// <summary>Whether the last frame's 3D picture went through the edge smoothing pass.</summary>
    public bool SmoothedEdges { get; private set; }

    RlShader smoothEdges;
    int uOver = -1;
    bool smoothTried, smoothReady;

    // Compiled when a level first asks for it; a driver that refuses it draws the picture as it is.
    bool SmoothEdgesReady()
    {
        if (smoothTried) return smoothReady;
        smoothTried = true;
        smoothEdges = Raylib.LoadShaderFromMemory(null, ShaderSources.SmoothEdgesFragment);
        smoothReady = Raylib.IsShaderValid(smoothEdges) && smoothEdges.Id != Rlgl.GetShaderIdDefault();
        if (smoothReady) uOver = Raylib.GetShaderLocation(smoothEdges, "over");
        else log.Warning("Edge smoothing shader unavailable; edges drawn as they are");
        return smoothReady;
    }

    bool BeginScaled(int w, int h)
    {
        if (!hasScaledTarget || scaledTarget.Texture.Width != w || scaledTarget.Texture.Height != h)
        {
            if (hasScaledTarget) Raylib.UnloadRenderTexture(scaledTarget);
            scaledTarget = Raylib.LoadRenderTexture(w, h);
            hasScaledTarget = Raylib.IsRenderTextureValid(scaledTarget);
            if (!hasScaledTarget) return false;
            Raylib.SetTextureFilter(scaledTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(scaledTarget);
        return true;
    }

    void DrawBackground(Camera camera, SkySettings sky, int width, int height)
    {
        if (!camera.DrawSky)
        {
            Raylib.ClearBackground(RayMath.ToRaylib(camera.ClearColor.WithAlpha(1)));
            return;
        }
        var horizon = RayMath.ToRaylib(sky.SkyHorizonColor.WithAlpha(1));
        Raylib.ClearBackground(horizon);
        // Where the horizon crosses the screen, from the camera's pitch.
        var fwd = camera.Transform.Forward;
        var pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        var tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2);
        var y = (int)Math.Clamp((1 + MathF.Tan(pitch) / tanY) / 2 * height, -height, 2 * height);
        if (y > 0) Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(y, height), RayMath.ToRaylib(sky.SkyTopColor.WithAlpha(1)), horizon);
        DrawSkyLights(camera, sky, width, height);
    }

    // Fixed star directions on the upper half of the sky; a seeded draw, so the same sky every run.
    static readonly Vector3[] Stars = MakeStars(260);

    static Vector3[] MakeStars(int n)
    {
        var rng = new Random(20261);
        var stars = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var yaw = (float)(rng.NextDouble() * Math.PI * 2);
            var up = 0.08f + (float)rng.NextDouble() * 0.92f;
            var flat = MathF.Sqrt(1 - up * up);
            stars[i] = new Vector3(MathF.Cos(yaw) * flat, up, MathF.Sin(yaw) * flat);
        }
        return stars;
    }

    /// <summary>The stars at night and the sun's or moon's disc, where their directions meet the screen.</summary>
    void DrawSkyLights(Camera camera, SkySettings sky, int width, int height)
    {
        var t = camera.Transform;
        var fwd = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2);
        var tanX = tanY * width / MathF.Max(1, height);
        bool ToScreen(Vector3 d, out int sx, out int sy)
        {
            var z = Vector3.Dot(d, fwd);
            sx = sy = 0;
            if (z <= 0.01f) return false;
            sx = (int)(width * 0.5f * (1 + Vector3.Dot(d, right) / z / tanX));
            sy = (int)(height * 0.5f * (1 - Vector3.Dot(d, up) / z / tanY));
            return sx >= -40 && sx < width + 40 && sy >= -40 && sy < height + 40;
        }
        var night = sky.Night;
        if (night > 0.02f)
        {
            for (var i = 0; i < Stars.Length; i++)
            {
                if (!ToScreen(Stars[i], out var sx, out var sy)) continue;
                var a = (byte)(255 * night * (0.45f + 0.55f * (i % 7) / 6f));
                var size = i % 11 == 0 ? 2 : 1;
                Raylib.DrawRectangle(sx, sy, size, size, new Raylib_cs.Color((byte)235, (byte)238, (byte)255, a));
            }
        }
        var toSun = -Vector3.Normalize(sky.SunDirection);
        if (!ToScreen(toSun, out var cx, out var cy)) return;
        var r = height * (night > 0.5f ? 0.028f : 0.04f);
        var c = night > 0.5f ? new Vector3(0.86f, 0.89f, 0.97f) : Vector3.Clamp(sky.SunColor.ToVector3() * 0.3f + new Vector3(0.75f, 0.7f, 0.55f), Vector3.Zero, Vector3.One);
        var glow = new Raylib_cs.Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)60);
        Raylib.DrawCircle(cx, cy, r * 2.2f, glow);
        Raylib.DrawCircle(cx, cy, r, new Raylib_cs.Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)255));
    }

    /// <summary>Gathers the frame's draws and, where the quality asks for it, draws the sun's shadow map (before any other target is bound).</summary>
    void PrepareScene(World world, Camera camera, SkySettings sky, int height, int level)
    {
        eye = camera.Transform.Position;
        cameraTransform = camera.Transform;
        frustum = camera.GetFrustum();
        pixelsPerUnit = height / (2 * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2));
        Collect(world.Rendering);
        // Near batches first, so the depth test skips shading what they hide.
        batches.Sort(NearFirst.Compare);
        shadowsOn = false;
        var mapSize = LookPasses.ShadowMapSize(level);
        var sunDir = Vector3.Normalize(sky.SunDirection);
        if (!shadowReady || mapSize == 0 || sky.SunIntensity < 0.05f || sunDir.Y > -0.08f) return;
        if (!shadowCompiled)
        {
            // Compiled on the first frame that needs it, so a start at night or on Low pays nothing.
            shadowCompiled = true;
            shadowReady = shadow.Init();
            if (!shadowReady) { log.Warning("Shadow map shader unavailable; no sun shadows"); return; }
        }
        var fwd = camera.Transform.Forward;
        var ahead = new Vector3(fwd.X, 0, fwd.Z);
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.Zero;
        if (!shadow.Prepare(mapSize, out var fresh)) return;
        if (fresh) shadowCache.Invalidate();
        // The still casters' map is kept until they, the sun or the map's place change; the
        // software rasteriser pays each pass in full, so only the moving things are drawn per frame.
        if (!CacheStillShadows) shadowCache.Invalidate();
        var redraw = shadowCache.NeedsRedraw(mapSize, new Vector3(eye.X, 0, eye.Z) + ahead * (ShadowPass.Extent * 0.3f), sunDir, statics.Version);
        if (!CacheStillShadows)
        {
            // Everything in the one map, every frame.
            shadow.BeginStill(RayMath.ToRaylib(shadowCache.Centre), RayMath.ToRaylib(shadowCache.SunDirection));
            lean.BeginPass();
            DrawStillCasters(shadowCache.Centre, shadowCache.SunDirection);
            DrawMovingCasters();
            lean.EndPass();
            ShadowPass.End();
        }
        else
        {
            if (redraw)
            {
                shadow.BeginStill(RayMath.ToRaylib(shadowCache.Centre), RayMath.ToRaylib(shadowCache.SunDirection));
                lean.BeginPass();
                DrawStillCasters(shadowCache.Centre, shadowCache.SunDirection);
                lean.EndPass();
                ShadowPass.End();
            }
            var moving = false;
            foreach (var b in batches)
                if (IsMovingCaster(b)) { moving = true; break; }
            // With nothing moving in it, the kept map is the frame's as it is.
            if (moving)
            {
                shadow.BeginMoving();
                lean.BeginPass();
                DrawMovingCasters();
                lean.EndPass();
                ShadowPass.End();
            }
        }
        shadowsOn = true;
        shadowTexel = 1f / mapSize;
    }

    // The cells' vertices are in the world already: their one transform is the world's into raylib's space.
    static readonly Matrix4x4[] cellTransform = CellTransform();

    static Matrix4x4[] CellTransform()
    {
        var m = new Matrix4x4[1];
        RayMath.ToRaylibModel(Matrix4x4.Identity, ref m[0]);
        return m;
    }

    static bool IsMovingCaster(Batch b) => b.Count > 0 && !b.Still && !b.Material.Unlit && b.LargestMember <= LookPasses.LargestCaster;

    /// <summary>Draws the loose (moving) things into the sun's map now begun.</summary>
    void DrawMovingCasters()
    {
        foreach (var b in batches)
        {
            if (!IsMovingCaster(b)) continue;
            // Only the faces towards the sun: of a closed shape they are the nearest to it, so the
            // map is the same with half the triangles. Two-sided things have no back to lose.
            if (b.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            // The low-detail mesh where there is one: a soft shadow on the floor shows no facets,
            // and the rasteriser sets up every triangle drawn.
            foreach (var part in gpu.Get(b.Mesh.LowDetail ?? b.Mesh).Live) { shadow.Draw(lean, part, b.Transforms, b.Count); DrawCalls++; }
            if (b.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Draws the merged still things whose shadows can fall in the map centred on <paramref name="centre"/>
    /// (ground, engine space), whether or not the eye sees them: the kept map outlives the view.
    /// </summary>
    void DrawStillCasters(Vector3 centre, Vector3 sunDir)
    {
        // Along the sun, a thing's shadow reaches the ground this far from under it per metre of height.
        var reach = new Vector2(sunDir.X, sunDir.Z).Length() / MathF.Max(-sunDir.Y, 0.08f);
        foreach (var c in statics.Cells)
        {
            if (c.Material.Unlit || c.LargestMember > LookPasses.LargestCaster) continue;
            var top = MathF.Max(c.Centre.Y + c.Radius, 0f);
            var across = new Vector2(c.Centre.X - centre.X, c.Centre.Z - centre.Z).Length();
            if (across > ShadowPass.Extent * 0.75f + c.Radius + top * reach) continue;
            if (c.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            // Full detail: a shelf's low-detail stand-in is solid and would shade the stock inside it.
            // The kept map is drawn seldom, so the triangles cost little.
            foreach (var part in gpu.Get(c.High).Live) { shadow.Draw(lean, part, cellTransform, 1); DrawCalls++; }
            if (c.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    void DrawScene(World world, Camera camera, SkySettings sky, int width, int height)
    {
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(RayMath.ToRaylibCamera(eye, camera.Transform.Rotation, camera.FieldOfView));

        var registry = world.Rendering;
        if (instanced) SetFrameUniforms(registry, sky);
        lean.BeginPass();

        foreach (var b in batches)
        {
            if (b.Count == 0) continue;
            if (b.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            DrawBatch(b.Mesh, b.Material, b.Transforms, b.Count, b.BoundsMin, b.BoundsMax);
            if (b.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }

        if (instanced && registry.Outlines.Count > 0) DrawOutlines(registry, width, height, alwaysOnTop: false);

        if (transparent.Count > 0)
        {
            transparent.Sort(FarToNear.Compare);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count;)
            {
                // Neighbours in the far-to-near order that share mesh and material (the contact
                // shadows on the floor, mostly) go in one draw: instances are drawn in their order,
                // so the picture is the same with a fraction of the draws.
                var t = transparent[i];
                var n = 0;
                var min = t.Centre - new Vector3(t.Radius);
                var max = t.Centre + new Vector3(t.Radius);
                for (; i < transparent.Count && ReferenceEquals(transparent[i].Mesh, t.Mesh) && ReferenceEquals(transparent[i].Material, t.Material); i++)
                {
                    var u = transparent[i];
                    if (n == transparentRun.Length) Array.Resize(ref transparentRun, n * 2);
                    transparentRun[n++] = u.Transform;
                    min = Vector3.Min(min, u.Centre - new Vector3(u.Radius));
                    max = Vector3.Max(max, u.Centre + new Vector3(u.Radius));
                }
                if (t.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
                DrawBatch(t.Mesh, t.Material, transparentRun, n, min, max);
                if (t.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            }
            Rlgl.EnableDepthMask();
        }

        if (instanced && registry.Outlines.Count > 0) DrawOutlines(registry, width, height, alwaysOnTop: true);
        if (inHand.Count > 0) DrawInHand();
        lean.EndPass();
        Raylib.EndMode3D();
    }

    void DrawInHand()
    {
        handPass = true;
        foreach (var t in inHand)
        {
            one[0] = t.Transform;
            if (t.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            DrawBatch(t.Mesh, t.Material, one, 1, t.Centre - new Vector3(t.Radius), t.Centre + new Vector3(t.Radius));
            if (t.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        handPass = false;
    }

    void Collect(RenderRegistry registry)
    {
        foreach (var b in batches) b.Count = 0;
        transparent.Clear();
        inHand.Clear();
        var list = registry.Renderers;
        if (instanced) statics.BeginFrame();
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var material = r.Material ?? defaultMaterial;
            if (HandLayer.IsCarried(r.Transform, cameraTransform))
            {
                // Contact shadows and other see-through things have no floor to fall on in the hands.
                if (r.Visible && !material.Transparent && r.Mesh is { VertexCount: > 0 } held)
                {
                    var hw = r.Transform.LocalToWorldMatrix;
                    var h = new TransparentItem { Mesh = held, Material = material, Centre = Vector3.Transform(held.BoundsCenter, hw), Radius = held.BoundsRadius };
                    RayMath.ToRaylibModel(hw, ref h.Transform);
                    inHand.Add(h);
                    DrawnObjects++;
                }
                continue;
            }
            // Still objects are drawn merged with their neighbours below.
            if (instanced && MergeStillObjects && statics.Track(r, material)) continue;
            if (!r.Visible || r.Mesh is not { VertexCount: > 0 } mesh) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            var radius = mesh.BoundsRadius * MathF.Sqrt(scale);
            if (!frustum.Intersects(centre, radius) || Vector3.Distance(centre, eye) - radius > drawDistance) { CulledObjects++; continue; }
            DrawnObjects++;
            if (mesh.LowDetail != null)
            {
                var distance = MathF.Max(Vector3.Distance(centre, eye), 1e-3f);
                if (2 * radius * pixelsPerUnit / distance < lowDetailPixels) mesh = mesh.LowDetail;
            }
            if (material.Transparent)
            {
                var t = new TransparentItem { Mesh = mesh, Material = material, Distance = Vector3.DistanceSquared(centre, eye), Centre = centre, Radius = radius };
                RayMath.ToRaylibModel(world, ref t.Transform);
                transparent.Add(t);
                continue;
            }
            AddInstance(mesh, material, world, centre, radius, radius);
        }
        if (!instanced) return;
        statics.EndFrame();
        foreach (var c in statics.Cells)
        {
            if (!frustum.Intersects(c.Centre, c.Radius) || Vector3.Distance(c.Centre, eye) - c.Radius > drawDistance) { CulledObjects += c.Count; continue; }
            DrawnObjects += c.Count;
            // Low detail only when even the largest member, at the cell's nearest point, is small on screen.
            var nearest = MathF.Max(Vector3.Distance(c.Centre, eye) - c.Radius, 1e-3f);
            var mesh = c.HasLowDetail && 2 * c.LargestMember * pixelsPerUnit / nearest < lowDetailPixels ? c.Low : c.High;
            AddInstance(mesh, c.Material, Matrix4x4.Identity, c.Centre, c.Radius, c.LargestMember, still: true);
        }
    }

    // Distance to the nearest surface of the bounds; for things around the eye (a floor, a room's
    // walls) the bounds say nothing, so their centre's distance is used, which draws the small
    // things in front before the big surface they cover.
    float DrawOrderKey(Vector3 centre, float radius)
    {
        var d = Vector3.Distance(centre, eye);
        return d > radius ? d - radius : d;
    }

    void AddInstance(EMesh mesh, EMaterial material, in Matrix4x4 world, Vector3 centre, float radius, float memberRadius, bool still = false)
    {
        var near = DrawOrderKey(centre, radius);
        // Keyed by how the material looks, not which one it is: figures built alike each hold
        // their own materials of the same colours, and draw together this way.
        var key = new BatchKey(mesh, new MaterialLook(material.Color, material.Texture, material.Unlit, material.Emission, material.DoubleSided, material.WorldTile));
        if (!batchMap.TryGetValue(key, out var batch))
        {
            // Customers come in their own colours, so looks come and go: a pruned batch is used again.
            if (spareBatches.Count > 0) { batch = spareBatches.Pop(); batch.Reuse(key); }
            else batch = new Batch(key);
            batchMap[key] = batch;
            batches.Add(batch);
        }
        if (batch.Count == 0)
        {
            batch.Still = still;
            batch.Nearest = near;
            batch.LargestMember = memberRadius;
            batch.BoundsMin = centre - new Vector3(radius);
            batch.BoundsMax = centre + new Vector3(radius);
        }
        else
        {
            batch.Nearest = MathF.Min(batch.Nearest, near);
            batch.LargestMember = MathF.Max(batch.LargestMember, memberRadius);
            batch.BoundsMin = Vector3.Min(batch.BoundsMin, centre - new Vector3(radius));
            batch.BoundsMax = Vector3.Max(batch.BoundsMax, centre + new Vector3(radius));
        }
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
        RayMath.ToRaylibModel(world, ref batch.Transforms[batch.Count++]);
        batch.LastUsed = frame;
    }

    void SetFrameUniforms(RenderRegistry registry, SkySettings sky)
    {
        Light? directional = null;
        pointScratch.Clear();
        foreach (var l in registry.Lights)
        {
            if (!l.IsLit) continue;
            if (l.Type == LightType.Directional) { if (directional == null || l.Intensity > directional.Intensity) directional = l; continue; }
            var d = Vector3.Distance(l.Transform.Position, eye) - l.Range;
            // Lights whose reach ends outside the view add nothing this frame.
            if (!frustum.Intersects(l.Transform.Position, l.Range)) continue;
            pointScratch.Add((d, l));
        }
        // The lights nearest the eye matter most.
        if (pointScratch.Count > lightCap) pointScratch.Sort(NearestLight.Compare);
        frameLights = Math.Min(lightCap, pointScratch.Count);
        for (var i = 0; i < frameLights; i++)
        {
            var l = pointScratch[i].l;
            frameLightPos[i] = new Vector4(RayMath.ToRaylib(l.Transform.Position), MathF.Max(l.Range, 0.01f));
            frameLightColor[i] = l.Color.ToVector3() * l.Intensity;
            frameLightWorld[i] = new Vector4(l.Transform.Position, MathF.Max(l.Range, 0.01f));
        }
        // Each draw picks its variant by the lights that reach it, so all get the frame's values.
        frameSky = sky;
        frameDirectional = directional;
        foreach (var v in variants) if (v.Ready) SetFrameUniforms(v, sky, directional);
    }

    SkySettings? frameSky;
    Light? frameDirectional;

    void SetFrameUniforms(LitVariant lit, SkySettings sky, Light? directional)
    {
        var s = lit.Shader;
        SetVec3(s, lit.SunDir, RayMath.ToRaylib(Vector3.Normalize(sky.SunDirection)));
        SetVec3(s, lit.SunColor, sky.SunColor.ToVector3() * sky.SunIntensity);
        SetVec3(s, lit.Ambient, sky.AmbientColor.ToVector3());
        SetVec3(s, lit.FogColor, sky.FogColor.ToVector3());
        Raylib.SetShaderValue(s, lit.FogDensity, sky.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, lit.EdgeShade, edgeShade, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, lit.Shadows, shadowsOn ? 1 : 0, ShaderUniformDataType.Int);
        lit.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowsOn ? shadow.Depth : default;
        lit.Material.Maps[(int)MaterialMapIndex.Normal].Texture = shadowsOn ? shadow.MovingDepth : default;
        if (shadowsOn)
        {
            Raylib.SetShaderValueMatrix(s, lit.LightVP, shadow.LightViewProjection);
            Raylib.SetShaderValue(s, lit.ShadowTexel, shadowTexel, ShaderUniformDataType.Float);
        }
        SetVec3(s, lit.ViewPos, RayMath.ToRaylib(eye));
        if (directional != null)
        {
            SetVec3(s, lit.DirDir, RayMath.ToRaylib(directional.Transform.Forward));
            SetVec3(s, lit.DirColor, directional.Color.ToVector3() * directional.Intensity);
        }
        else SetVec3(s, lit.DirColor, Vector3.Zero);
    }

    /// <summary>
    /// Chooses the lighting variant for a draw from the frame's lights that reach its bounds
    /// (the others add exactly nothing there) and loads those lights into it.
    /// </summary>
    LitVariant PrepareLights(bool textured, Vector3 boundsMin, Vector3 boundsMax)
    {
        var k = 0;
        for (var i = 0; i < frameLights; i++)
        {
            var w = frameLightWorld[i];
            var p = new Vector3(w.X, w.Y, w.Z);
            if (Vector3.DistanceSquared(Vector3.Clamp(p, boundsMin, boundsMax), p) > w.W * w.W) continue;
            lightPos[k] = frameLightPos[i];
            lightColor[k] = frameLightColor[i];
            k++;
        }
        var lit = variants[^(textured ? 1 : 2)];
        foreach (var v in variants) if (v.Textured == textured && v.Lights >= k) { lit = v; break; }
        lit = Use(lit);
        if (lit.Lights == 0) return lit;
        for (var i = k; i < lit.Lights; i++)
        {
            // Unused slots of the variant: no colour, so they add nothing.
            lightPos[i] = new Vector4(0, -1e4f, 0, 0.01f);
            lightColor[i] = Vector3.Zero;
        }
        var s = lit.Shader;
        fixed (Vector4* lp = lightPos) Raylib.SetShaderValueV(s, lit.LightPos, lp, ShaderUniformDataType.Vec4, lit.Lights);
        fixed (Vector3* lc = lightColor) Raylib.SetShaderValueV(s, lit.LightColor, lc, ShaderUniformDataType.Vec3, lit.Lights);
        return lit;
    }

    static void SetVec3(RlShader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    void DrawBatch(EMesh mesh, EMaterial material, Matrix4x4[] transforms, int count, Vector3 boundsMin, Vector3 boundsMax)
    {
        var g = gpu.Get(mesh);
        var tex = gpu.Get(material.Texture);
        if (instanced)
        {
            var lit = PrepareLights(material.Texture != null, boundsMin, boundsMax);
            lit.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            lit.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RayMath.ToRaylib(material.Color);
            Raylib.SetShaderValue(lit.Shader, lit.Unlit, material.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(lit.Shader, lit.TwoSided, material.DoubleSided ? 1 : 0, ShaderUniformDataType.Int);
            SetVec3(lit.Shader, lit.Emission, material.Emission.ToVector3());
            Raylib.SetShaderValue(lit.Shader, lit.WorldTile, material.WorldTile, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit.Shader, lit.HandDepth, handPass ? 1 : 0, ShaderUniformDataType.Int);
            var c = RayMath.ToRaylib(material.Color);
            var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            var shadowMap = shadowsOn ? shadow.Depth.Id : 0;
            var movingMap = shadowsOn ? shadow.MovingDepth.Id : 0;
            foreach (var part in g.Live)
            {
                if (!LeanDraws || !lean.Draw(part, lit.Shader, ref lit.MvpStamp, tex.Id, shadowMap, movingMap, colour, transforms, count))
                    Raylib.DrawMeshInstanced(part, lit.Material, transforms, count);
                DrawCalls++;
            }
            return;
        }
        fallbackMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        fallbackMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RayMath.ToRaylib(material.Color);
        foreach (var part in g.Live)
            for (var i = 0; i < count; i++) { Raylib.DrawMesh(part, fallbackMaterial, transforms[i]); DrawCalls++; }
    }

    void DrawOutlines(RenderRegistry registry, int width, int height, bool alwaysOnTop)
    {
        Raylib.SetShaderValue(outline, uScreen, new Vector2(Math.Max(1, width), Math.Max(1, height)), ShaderUniformDataType.Vec2);
        foreach (var o in registry.Outlines)
        {
            // From inside the object the rim would cover the whole view.
            if (!o.ShouldDraw || o.AlwaysOnTop != alwaysOnTop || o.Encloses(eye)) continue;
            outlineScratch.Clear();
            CollectRenderers(o.Transform, outlineScratch);
            if (outlineScratch.Count == 0) continue;
            if (alwaysOnTop)
            {
                // Mark the object's own pixels as nearest so the rim drawn next skips them,
                // then draw the rim over everything else.
                OutlinePass(0f, EColor.Clear, 0f, cullFront: false);
                OutlinePass(o.Width, o.Color, 1e-6f, cullFront: true);
            }
            else OutlinePass(o.Width, o.Color, -1f, cullFront: true);
        }
    }

    void OutlinePass(float width, EColor color, float forceDepth, bool cullFront)
    {
        Raylib.SetShaderValue(outline, uWidth, width, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(outline, uOutlineColor, color.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(outline, uForceDepth, forceDepth, ShaderUniformDataType.Float);
        if (cullFront) Rlgl.SetCullFace(0);
        foreach (var r in outlineScratch)
        {
            var mesh = r.Mesh!;
            SetVec3(outline, uCentre, mesh.BoundsCenter);
            one[0] = RayMath.ToRaylibModel(r.Transform.LocalToWorldMatrix);
            foreach (var part in gpu.Get(mesh).Live)
            {
                Raylib.DrawMeshInstanced(part, outlineMaterial, one, 1);
                DrawCalls++;
            }
        }
        if (cullFront) Rlgl.SetCullFace(1);
    }

    static void CollectRenderers(Transform t, List<MeshRenderer> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        foreach (var c in t.SceneObject.Components)
            if (c is MeshRenderer { Visible: true, IsActiveAndEnabled: true, Mesh.VertexCount: > 0 } r) into.Add(r);
        for (var i = 0; i < t.ChildCount; i++) CollectRenderers(t.GetChild(i), into);
    }

    void PruneBatches()
    {
        // Drop batches of meshes or materials no longer drawn, so they can be collected.
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (frame - b.LastUsed < 600) continue;
            batchMap.Remove(b.Key);
            batches.RemoveAt(i);
            spareBatches.Push(b);
        }
    }

    public void Dispose()
    {
        gpu.Dispose();
        lean.Dispose();
        fonts.Dispose();
        foreach (var v in variants) if (v.Ready) Raylib.UnloadShader(v.Shader);
        variants.Clear();
        if (Raylib.IsShaderValid(outline)) Raylib.UnloadShader(outline);
        if (smoothReady) Raylib.UnloadShader(smoothEdges);
        shadow.Dispose();
        if (hasScaledTarget) Raylib.UnloadRenderTexture(scaledTarget);
        hasScaledTarget = false;
    }

    readonly record struct MaterialLook(EColor Color, Engine.Texture2D? Texture, bool Unlit, EColor Emission, bool DoubleSided, float WorldTile)
    {
        public bool Equals(MaterialLook o) => Color == o.Color && ReferenceEquals(Texture, o.Texture) && Unlit == o.Unlit && Emission == o.Emission && DoubleSided == o.DoubleSided && WorldTile == o.WorldTile;
        public override int GetHashCode() => HashCode.Combine(Color, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Texture), Unlit, Emission, DoubleSided, WorldTile);
    }

    readonly record struct BatchKey(EMesh Mesh, MaterialLook Look)
    {
        public bool Equals(BatchKey o) => ReferenceEquals(Mesh, o.Mesh) && Look.Equals(o.Look);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), Look);
    }

    readonly Stack<Batch> spareBatches = new();

    sealed class Batch(BatchKey key)
    {
        public BatchKey Key = key;
        public EMesh Mesh = key.Mesh;
        /// <summary>The batch's own copy of the look, so a material edited later cannot change what it draws.</summary>
        public readonly EMaterial Material = new(key.Look.Color)
        {
            Name = "Batch", Texture = key.Look.Texture, Unlit = key.Look.Unlit, Emission = key.Look.Emission, DoubleSided = key.Look.DoubleSided, WorldTile = key.Look.WorldTile,
        };
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public int LastUsed;
        /// <summary>Distance from the eye to the nearest instance's bounds this frame.</summary>
        public float Nearest;
        /// <summary>Radius of the largest thing in the batch this frame; the shell (walls, floors, roofs) casts no sun shadow.</summary>
        public float LargestMember;
        /// <summary>A merged cell of still things, whose shadow is in the kept map.</summary>
        public bool Still;
        /// <summary>Box around this frame's instances, for the lights that reach them.</summary>
        public Vector3 BoundsMin, BoundsMax;

        /// <summary>Draws another look from now on, its transforms' room kept.</summary>
        public void Reuse(BatchKey key)
        {
            Key = key;
            Mesh = key.Mesh;
            Material.Color = key.Look.Color;
            Material.Texture = key.Look.Texture;
            Material.Unlit = key.Look.Unlit;
            Material.Emission = key.Look.Emission;
            Material.DoubleSided = key.Look.DoubleSided;
            Material.WorldTile = key.Look.WorldTile;
            Count = 0;
        }
    }

    struct TransparentItem
    {
        public EMesh Mesh;
        public EMaterial Material;
        public Matrix4x4 Transform;
        public float Distance;
        public Vector3 Centre;
        public float Radius;
    }

    // Sorting through a Comparison made once: List.Sort with an IComparer makes a delegate every call.
    static class FarToNear
    {
        public static readonly Comparison<TransparentItem> Compare = static (a, b) => b.Distance.CompareTo(a.Distance);
    }

    static class NearFirst
    {
        public static readonly Comparison<Batch> Compare = static (a, b) =>
        {
            // Empty batches go last; they draw nothing.
            if (a.Count == 0 || b.Count == 0) return b.Count.CompareTo(a.Count);
            return a.Nearest.CompareTo(b.Nearest);
        };
    }

    static class NearestLight
    {
        public static readonly Comparison<(float d, Light l)> Compare = static (a, b) => a.d.CompareTo(b.d);
    }
}
