using Drel.Engine;

namespace Drel.Tests.Shop;

/// <summary>The shop's on-screen buttons, all shown at once, drawn with a font about as wide as the desktop's.</summary>
public sealed class HudLayoutTests : IDisposable
{
    sealed class WideFont : ITextMeasurer
    {
        public float Measure(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.64f : 0.58f);
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    readonly ShopFixture f = new();

    public void Dispose() => f.Dispose();

    static bool Under(SceneObject? o, Transform root)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    /// <summary>Fails when the badge of <paramref name="b"/>, as drawn last frame, covers anything drawn inside the button.</summary>
    void AssertBadgeClear(UIButton b)
    {
        var commands = f.World.UI.BuildDrawList().Commands;
        var badgeText = commands.Where(c => c.Kind == UIDrawKind.Text && c.Source == b.SceneObject && c.Text == b.KeyText).ToList();
        var t0 = Assert.Single(badgeText).Rect;
        // The badge's backdrop reaches 4 px (scaled) past its text on each side.
        var pad = 4 * badgeText[0].FontSize / 13;
        var badge = new RectF(t0.X - pad, t0.Y - pad / 2, t0.Width + 2 * pad, t0.Height + pad);
        foreach (var c in commands)
        {
            if (c.Source == b.SceneObject || !Under(c.Source, b.Transform)) continue;
            if (c.Kind == UIDrawKind.Text && string.IsNullOrEmpty(c.Text)) continue;
            Assert.True(badge.Intersect(c.Rect).IsEmpty, $"{b.Name}: badge \"{b.KeyText}\" {badge} covers {c.Source!.Name} {c.Rect}");
        }
    }

    static void ShowWithParents(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            t.SceneObject.SetActive(true);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1600, 900)]
    public void No_key_badge_covers_its_buttons_caption_or_icon(int width, int height)
    {
        var w = f.World;
        w.UI.TextMeasurer = new WideFont();
        w.Screen.SetSize(width, height);
        // The player's per-frame step hides whatever it does not offer; here the test chooses.
        f.Player.Enabled = false;
        var buttons = w.FindObjectsOfType<UIButton>(includeInactive: true).Where(b => b.Key != Key.None && b.ShowKeyLabel).ToList();
        var actions = f.Linker.BtnInteract!.Transform.Parent!;

        // The action stack offers a few at a time: each is checked on its own.
        var stacked = buttons.Where(b => b.Transform.Parent == actions).ToList();
        foreach (var b in stacked)
        {
            foreach (var other in stacked) other.SceneObject.SetActive(false);
            ShowWithParents(b.SceneObject);
            f.Step();
            AssertBadgeClear(b);
        }

        // The tools, the price editor and the panels' buttons.
        var rest = buttons.Except(stacked).ToList();
        foreach (var b in rest) ShowWithParents(b.SceneObject);
        f.Step();
        foreach (var b in rest) AssertBadgeClear(b);

        Assert.Contains(stacked, b => b.Name == "DataPrompt");
        Assert.Contains(rest, b => b.Name == "SettingBtn");
        Assert.Contains(rest, b => b.Name == "Submit");
    }
}
