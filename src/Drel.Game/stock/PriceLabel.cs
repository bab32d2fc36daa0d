using Drel.Engine;

namespace Drel.Game;

/// <summary>A line of text on a small quad in the world: a shelf's price label, a product's name.</summary>
public sealed class PriceLabel : Component
{
    string text = "";
    public MeshRenderer? Renderer;
    public Color TextColor = new(0.1f, 0.1f, 0.12f);
    public Color Background = new(1f, 0.92f, 0.3f);
    public int Width = 128, Height = 48;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value && painted) return;
            text = value;
            Paint();
        }
    }

    bool painted;
    Material? baseMaterial;

    protected override void Awake()
    {
        if (!painted) Paint();
    }

    // A big shop has thousands of tags but few prices: labels with the same text and look share one
    // material and texture, which nothing changes in place (a new text takes another shared one).
    readonly record struct Look(Material? Base, string Text, int Width, int Height, Color TextColor, Color Background);
    static readonly WorldLocal<Dictionary<Look, Material>> shared = new(() => new());
    // Prices the player types can be many; past this, a label paints its own as before.
    const int MaxShared = 2048;

    void Paint()
    {
        var r = Renderer ?? GetComponent<MeshRenderer>();
        if (r == null) return;
        baseMaterial ??= r.Material;
        var key = new Look(baseMaterial, text, Width, Height, TextColor, Background);
        var cache = shared.Value;
        if (!cache.TryGetValue(key, out var m))
        {
            m = baseMaterial?.Clone() ?? new Material(Color.White);
            m.Texture = Texture2D.CreateLabel(text, Width, Height, TextColor, Background);
            if (cache.Count < MaxShared) cache[key] = m;
        }
        r.Material = m;
        painted = true;
    }
}
