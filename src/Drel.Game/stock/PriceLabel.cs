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

    protected override void Awake()
    {
        if (!painted) Paint();
    }

    void Paint()
    {
        var r = Renderer ?? GetComponent<MeshRenderer>();
        if (r == null) return;
        // Each label owns its material, so one price never shows on another label.
        r.Material = r.Material?.Clone() ?? new Material(Color.White);
        r.Material.Texture = Texture2D.CreateLabel(text, Width, Height, TextColor, Background);
        painted = true;
    }
}
