using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Ads;

/// <summary>Each house advert shows a drawn picture of its subject, never a plain square of colour.</summary>
public class AdPicturesTests
{
    public static TheoryData<string, string, string> Subjects => new()
    {
        { "GOLDEN HONEY", "ORDER NOW", "jar" },
        { "COLA", "ORDER NOW", "bottle" },
        { "ROLLED OATS", "ORDER NOW", "box" },
        { "SIDE ROOM", "EXPAND", "room" },
        { "HIRE A CASHIER", "HIRE", "cashier" },
    };

    static HashSet<int> Colours(Sprite s, int x0, int x1)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < s.Height; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var i = (y * s.Width + x) * 4;
                seen.Add(s.Pixels[i] >> 4 << 8 | s.Pixels[i + 1] >> 4 << 4 | s.Pixels[i + 2] >> 4);
            }
        return seen;
    }

    [Theory]
    [MemberData(nameof(Subjects))]
    public void The_picture_draws_its_subject_at_the_left_and_leaves_the_right_for_the_action(string headline, string action, string subject)
    {
        var icon = Sprite.Solid("butter", new Color(0.55f, 0.3f, 0.7f));
        var picture = AdPictures.For(new Promotion(headline, "body", action, new Color(0.95f, 0.55f, 0.18f), action == "ORDER NOW" ? icon : null));
        Assert.Equal(AdPictures.Width, picture.Width);
        // The action's side is the plain ground; the subject's side holds many colours of its own
        // (shapes, label, shading), where a plain square would add none.
        var ground = Colours(picture, picture.Width * 3 / 4, picture.Width);
        var own = Colours(picture, 0, picture.Width / 2);
        own.ExceptWith(ground);
        Assert.True(own.Count >= 10, $"{subject}: {own.Count} colours of its own");
        Assert.Same(picture, AdPictures.For(new Promotion(headline, "other body", action, new Color(0.95f, 0.55f, 0.18f), null)));
    }

    [Theory]
    [MemberData(nameof(Subjects))]
    public void The_square_icon_of_the_splash_card_draws_the_same_subject_over_a_filled_ground(string headline, string action, string subject)
    {
        // The splash's card used the product's icon, still a flat swatch before the icons are drawn.
        var swatch = Sprite.Solid("swatch", new Color(0.3f, 0.5f, 0.8f));
        var icon = AdPictures.IconFor(new Promotion(headline, "body", action, new Color(0.2f, 0.6f, 0.3f), action == "ORDER NOW" ? swatch : null));
        Assert.Equal(icon.Width, icon.Height);
        Assert.True(Colours(icon, 0, icon.Width).Count >= 12, $"{subject}: a plain square");
        // The ground reaches the top and bottom rows, not only the band the subject is drawn in.
        foreach (var y in new[] { 0, icon.Height - 1 })
            Assert.Equal(255, icon.Pixels[(y * icon.Width + icon.Width / 2) * 4 + 3]);
        Assert.NotSame(icon, AdPictures.For(new Promotion(headline, "body", action, new Color(0.2f, 0.6f, 0.3f), null)));
    }
}
