namespace Drel.Engine;

/// <summary>
/// The highlight around a selectable object: while the component is enabled the renderer draws a
/// rim of <see cref="Color"/>, <see cref="Width"/> pixels wide, around every mesh of this object
/// and its children. <see cref="AlwaysOnTop"/> shows it through whatever stands in front.
/// </summary>
public sealed class Outline : Component
{
    public Color Color { get; set; } = Color.White;
    public float Width { get; set; } = 4f;
    public bool AlwaysOnTop { get; set; }

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);

    public bool ShouldDraw => IsActiveAndEnabled && Width > 0 && Color.A > 0;

    /// <summary>How near a mesh's box an eye counts as inside it (the near plane and the rim's depth).</summary>
    public const float InsideMargin = 0.12f;

    /// <summary>
    /// True when <paramref name="eye"/> is within <paramref name="margin"/> of the box of one of the
    /// outlined meshes: from there the rim's back faces fill the view, so it is not drawn.
    /// </summary>
    public bool Encloses(System.Numerics.Vector3 eye, float margin = InsideMargin) => Encloses(Transform, eye, margin);

    static bool Encloses(Transform t, System.Numerics.Vector3 eye, float margin)
    {
        if (!t.SceneObject.ActiveInHierarchy) return false;
        foreach (var c in t.SceneObject.Components)
        {
            if (c is not MeshRenderer { Visible: true, IsActiveAndEnabled: true, Mesh: { VertexCount: > 0 } mesh } r) continue;
            var m = r.Transform.LocalToWorldMatrix;
            if (!System.Numerics.Matrix4x4.Invert(m, out var inv)) continue;
            // The nearest point of the mesh's box, measured back in the world (scale included).
            var local = System.Numerics.Vector3.Transform(eye, inv);
            var nearest = System.Numerics.Vector3.Clamp(local, mesh.BoundsMin, mesh.BoundsMax);
            if (System.Numerics.Vector3.Distance(System.Numerics.Vector3.Transform(nearest, m), eye) <= margin) return true;
        }
        for (var i = 0; i < t.ChildCount; i++)
            if (Encloses(t.GetChild(i), eye, margin)) return true;
        return false;
    }
}
