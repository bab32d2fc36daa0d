using System.Numerics;

namespace Drel.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the window, matching width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space UI tree. Widgets below it are laid out on the reference resolution
/// and scaled to the window; canvases draw in <see cref="SortOrder"/> (higher on top).
/// </summary>
public sealed class Canvas : Component
{
    static long created;

    Vector2 referenceResolution = new(1280, 720);
    CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    float matchWidthOrHeight = 0.5f;
    int sortOrder;
    float userScale = 1f;

    /// <summary>Creation order, which orders canvases of one sort order.</summary>
    internal long Sequence { get; } = Interlocked.Increment(ref created);

    public Vector2 ReferenceResolution { get => referenceResolution; set => UIChange.Set(this, ref referenceResolution, value); }
    public CanvasScaleMode ScaleMode { get => scaleMode; set => UIChange.Set(this, ref scaleMode, value); }

    /// <summary>0 matches the width, 1 the height, 0.5 the geometric mean of both.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => UIChange.Set(this, ref matchWidthOrHeight, value); }

    public int SortOrder { get => sortOrder; set => UIChange.Set(this, ref sortOrder, value); }

    /// <summary>Extra factor the player can set (a "screen scale" preference).</summary>
    public float UserScale { get => userScale; set => UIChange.Set(this, ref userScale, value); }

    /// <summary>True when no canvas is above this one; nested canvases are part of their parent's tree.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var k = 1f;
            if (ScaleMode == CanvasScaleMode.ScaleWithScreenSize && ReferenceResolution.X > 0 && ReferenceResolution.Y > 0)
            {
                var w = MathF.Max(1, World.Screen.Width) / ReferenceResolution.X;
                var h = MathF.Max(1, World.Screen.Height) / ReferenceResolution.Y;
                var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                k = MathF.Pow(2, float.Lerp(MathF.Log2(w), MathF.Log2(h), m));
            }
            var screen = World.Screen.ScalingFactor;
            return MathF.Max(1e-4f, k * (UserScale > 0 ? UserScale : 1f) * (screen > 0 ? screen : 1f));
        }
    }

    /// <summary>The canvas's size in its own units (the window divided by the scale factor).</summary>
    public Vector2 CanvasSize => new Vector2(MathF.Max(1, World.Screen.Width), MathF.Max(1, World.Screen.Height)) / ScaleFactor;

    public RectTransform Rect => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => World.UI.OnCanvasEnabled(this);
    protected internal override void OnDisable() => World.UI.OnCanvasDisabled(this);
}

/// <summary>Setters of layout inputs: a changed value marks the world's UI layout stale.</summary>
internal static class UIChange
{
    public static void Set<T>(Component c, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        c.SceneObject?.World.InvalidateUILayout();
    }
}

/// <summary>Fades and disables a whole subtree at once.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    /// <summary>False makes every control below it ignore the pointer and keys (they still block clicks).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets clicks pass through everything below it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the effect of groups further up.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the drawing and the hit-testing of everything below it to its rect.</summary>
public sealed class UIRectMask : Component
{
}

/// <summary>Look-ups shared by the widgets.</summary>
public static class UIQuery
{
    /// <summary>The effect of the canvas groups above (and on) an object.</summary>
    public static (float alpha, bool interactable, bool blocksRaycasts) GroupState(SceneObject o)
    {
        float alpha = 1;
        bool interactable = true, blocks = true;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) return (alpha, interactable, blocks);
            }
        }
        return (alpha, interactable, blocks);
    }

    public static RectTransform Rect(this SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
