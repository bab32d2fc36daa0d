using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// A short notice over a customer's head, turned to face the player's camera, in one or two lines
/// so a long refusal stays readable from across the shop. Hides itself after a few seconds.
/// </summary>
public sealed class SpeechBubble : Component
{
    public const float ShowSeconds = 4f, LineHeight = 0.2f, Width = 1.7f;
    const int MaxLineChars = 30;

    static readonly WorldLocal<Dictionary<string, Material>> labels = new(() => new Dictionary<string, Material>(StringComparer.Ordinal));

    public MeshRenderer[] Lines = [];
    float hideAt;
    Camera? camera;

    /// <summary>The text shown now, or null.</summary>
    public string? Text { get; private set; }
    public bool IsShown => Text != null && SceneObject.ActiveSelf;

    public void Show(string text)
    {
        Text = text;
        hideAt = World.Time.Time + ShowSeconds;
        Split(text, out var first, out var second);
        var cache = labels.Get(World);
        SetLine(0, first, cache);
        SetLine(1, second, cache);
        SceneObject.SetActive(true);
        Face();
    }

    public void Hide()
    {
        Text = null;
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    void SetLine(int i, string? text, Dictionary<string, Material> cache)
    {
        if (i >= Lines.Length || Lines[i] == null) return;
        var r = Lines[i];
        if (text == null) { r.SceneObject.SetActive(false); return; }
        if (!cache.TryGetValue(text, out var m))
            cache[text] = m = new Material(Color.White)
            {
                Texture = Texture2D.CreateLabel(text, 512, 60, new Color(0.12f, 0.12f, 0.14f), new Color(1f, 1f, 0.97f)),
                Unlit = true,
                DoubleSided = true,
            };
        r.Material = m;
        r.SceneObject.SetActive(true);
        // Two lines sit one above the other; one line sits in the middle.
        var two = i == 0 ? Lines.Length > 1 && Lines[1] != null && LineCount(Text) == 2 : true;
        r.Transform.LocalPosition = new Vector3(0, two ? (i == 0 ? LineHeight / 2 : -LineHeight / 2) : 0, 0);
    }

    static int LineCount(string? text) => text != null && text.Length > MaxLineChars ? 2 : 1;

    /// <summary>Breaks a long notice at the blank nearest its middle.</summary>
    public static void Split(string text, out string first, out string? second)
    {
        if (text.Length <= MaxLineChars) { first = text; second = null; return; }
        var mid = text.Length / 2;
        var best = -1;
        for (var i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - mid) < Math.Abs(best - mid))) best = i;
        if (best <= 0) { first = text; second = null; return; }
        first = text[..best];
        second = text[(best + 1)..];
    }

    protected override void LateUpdate()
    {
        if (Text == null) return;
        if (World.Time.Time >= hideAt) { Hide(); return; }
        Face();
    }

    void Face()
    {
        if (camera == null || camera.IsDestroyed) camera = World.MainCamera;
        if (camera == null) return;
        var d = Transform.Position - camera.Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }
}
