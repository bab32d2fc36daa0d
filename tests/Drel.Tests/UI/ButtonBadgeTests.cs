/*
 * Checks that a button's caption is laid out clear of its key badge and inside the button,
 * including after a rebind and when the badge is switched off. Each drawing test builds a button,
 * steps the world so layout runs, then picks the badge and the caption out of the text commands in
 * the draw list and compares their rectangles. The wide font installed by the constructor makes
 * the measured widths tight enough for an overlap to show.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.UI;

/// <summary>A button's caption and its key badge share the top-left corner; they must not overlap.</summary>
public sealed class ButtonBadgeTests : UIFixture
{
    /// <summary>About as wide as the desktop font: bold glyphs a little wider than regular ones.</summary>
    sealed class WideFont : ITextMeasurer
    {
        /// <summary>
        /// Eight characters at size 20 measure 8 × 20 × 0.58 = 92.8 regular and 102.4 bold.
        /// </summary>
        public float Measure(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.64f : 0.58f);
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    public ButtonBadgeTests() => W.UI.TextMeasurer = new WideFont();

    [Theory]
    [InlineData("Settings", Key.Escape, null, 130f)]
    [InlineData("Eraser", Key.Digit2, null, 110f)]
    [InlineData("-0.10", Key.Minus, "-", 110f)]
    [InlineData("Close", Key.Backspace, "Bksp", 200f)]
    [InlineData("Move", Key.E, "Hold E", 240f)]
    [InlineData("Leave register", Key.Tab, null, 240f)]
    public void The_caption_starts_right_of_the_key_badge(string caption, Key key, string? keyLabel, float width)
    {
        var b = UIBuild.Button(Root, "b", caption, key, new Vector2(width, 46));
        b.KeyLabel = keyLabel;
        W.Step(Dt);

        var commands = W.UI.BuildDrawList().Commands.Where(c => c.Kind == UIDrawKind.Text).ToList();
        // The badge is drawn by the button's own scene object and the caption by its label's, so
        // Source tells the two apart even if their words match.
        var badge = Assert.Single(commands, c => c.Source == b.SceneObject);
        Assert.Equal(b.KeyText, badge.Text);
        var text = Assert.Single(commands, c => c.Source == b.Label!.SceneObject);
        Assert.Equal(caption, text.Text);
        // The badge's backdrop reaches 4 px past its text.
        Assert.True(text.Rect.X >= badge.Rect.Right + 4, $"caption at {text.Rect.X}, badge ends at {badge.Rect.Right + 4}");
        Assert.True(text.Rect.Right <= b.Rect.ScreenRect.Right, "caption runs past the button");
    }

    [Theory]
    [InlineData("Place", Key.Space, null, Key.LeftShift, "L Shift")]
    [InlineData("Move", Key.E, "Hold E", Key.T, "Hold T")]
    [InlineData("Eraser", Key.Digit2, null, Key.Keypad7, "Num 7")]
    public void A_rebound_key_shows_on_the_badge_and_the_caption_makes_room(string caption, Key key, string? keyLabel, Key bound, string shown)
    {
        var b = UIBuild.Button(Root, "b", caption, key, new Vector2(240, 46));
        b.KeyLabel = keyLabel;
        W.Step(Dt);
        // The button has already been stepped with its first key, so the badge and the caption's
        // inset must both follow a later change of binding. "Hold E" becomes "Hold T": the custom
        // words stay and the key name is replaced.
        W.Input.Bindings.Bind(key, bound);
        W.Step(Dt);

        var commands = W.UI.BuildDrawList().Commands.Where(c => c.Kind == UIDrawKind.Text).ToList();
        var badge = Assert.Single(commands, c => c.Source == b.SceneObject);
        Assert.Equal(shown, badge.Text);
        var text = Assert.Single(commands, c => c.Source == b.Label!.SceneObject);
        Assert.True(text.Rect.X >= badge.Rect.Right + 4, $"caption at {text.Rect.X}, badge ends at {badge.Rect.Right + 4}");
    }

    [Fact]
    public void Without_a_badge_the_caption_keeps_the_plain_inset()
    {
        var b = UIBuild.Button(Root, "b", "Resume", Key.Escape, new Vector2(160, 44));
        var withBadge = b.Label!.Rect.OffsetMin.X;
        b.ShowKeyLabel = false;
        // No frame is stepped after the setter, so the new inset must be in force as soon as it is
        // read.
        Assert.Equal(4, b.Label.Rect.OffsetMin.X);
        b.ShowKeyLabel = true;
        Assert.Equal(withBadge, b.Label.Rect.OffsetMin.X);
    }
}
