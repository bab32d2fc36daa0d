namespace Drel.Engine;

public enum LightType { Directional, Point }

/// <summary>
/// A light on a scene object. Point lights fade to nothing at <see cref="Range"/>; a directional
/// light shines along the object's forward. The sky's sun is separate (see <see cref="SkySettings"/>).
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 8f;
    /// <summary>The light is one that casts shadows (the lamps the day's lamp colour goes to).</summary>
    public bool CastsShadows { get; set; }

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);

    public bool IsLit => IsActiveAndEnabled && Intensity > 0;
}
