namespace Drel.Engine;

/// <summary>
/// How a surface looks. Share one material between objects that look alike: the renderer
/// batches draws by mesh and material.
/// </summary>
public sealed class Material
{
    public Material() { }
    public Material(Color color) => Color = color;

    public string Name { get; set; } = "Material";
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>Ignores lights and fog: the colour as it is (screens, signs, sky props).</summary>
    public bool Unlit { get; set; }
    /// <summary>Added to the lit colour; makes lamps and screens glow.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Alpha-blended and drawn after opaque things, far to near.</summary>
    public bool Transparent { get; set; }
    /// <summary>Draws both faces (thin sheets such as signs and leaves).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>
    /// Metres per repeat of the texture laid out in world space on each face (brick, tiles,
    /// pavement keep their size on any box); 0 uses the mesh's own UVs.
    /// </summary>
    public float WorldTile { get; set; }

    public Material Clone() => (Material)MemberwiseClone();

    public static Material Lit(Color c) => new(c);
    public static Material UnlitColor(Color c) => new(c) { Unlit = true };
}
