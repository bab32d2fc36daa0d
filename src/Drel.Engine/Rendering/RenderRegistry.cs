namespace Drel.Engine;

/// <summary>
/// The enabled renderers, lights and outlines of a world, kept up to date by the components
/// themselves so the renderer walks short lists each frame instead of searching the scene.
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    readonly List<MeshRenderer> renderers = new();
    readonly List<Light> lights = new();
    readonly List<Outline> outlines = new();
    readonly List<Camera> cameras = new();

    public ListView<MeshRenderer> Renderers => new(renderers);
    public ListView<Light> Lights => new(lights);
    public ListView<Outline> Outlines => new(outlines);
    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public ListView<Camera> Cameras => new(cameras);

    internal void Add(MeshRenderer r) { if (r.RegistryIndex < 0) { r.RegistryIndex = renderers.Count; renderers.Add(r); } }

    internal void Remove(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        // Swap with the last one so removal stays cheap with thousands of objects.
        var last = renderers[^1];
        renderers[i] = last;
        last.RegistryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.RegistryIndex = -1;
    }

    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Outline o) { if (!outlines.Contains(o)) outlines.Add(o); }
    internal void Remove(Outline o) => outlines.Remove(o);
}

public static class RenderWorldExtensions
{
    extension(World world)
    {
        /// <summary>What the renderer draws this frame.</summary>
        public RenderRegistry Rendering => world.GetSystem<RenderRegistry>();
    }
}
