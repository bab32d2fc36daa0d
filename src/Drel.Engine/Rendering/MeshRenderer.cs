using System.Numerics;

namespace Drel.Engine;

/// <summary>Draws <see cref="Mesh"/> with <see cref="Material"/> at the object's world transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>Hides the mesh without disabling the object (its behaviours keep running).</summary>
    public bool Visible { get; set; } = true;

    internal int RegistryIndex = -1;

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);

    /// <summary>True when the renderer should draw it this frame.</summary>
    public bool ShouldDraw => Visible && Mesh != null && Mesh.VertexCount > 0 && IsActiveAndEnabled;

    /// <summary>A sphere around the mesh in world space, for culling.</summary>
    public (Vector3 centre, float radius) WorldBounds()
    {
        if (Mesh == null) return (Transform.Position, 0);
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(Mesh.BoundsCenter, m);
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return (c, Mesh.BoundsRadius * MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>Puts a mesh renderer on <paramref name="o"/> (or updates the one it has).</summary>
    public static MeshRenderer Attach(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.GetComponent<MeshRenderer>() ?? o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
