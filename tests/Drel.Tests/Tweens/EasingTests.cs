/*
 * Checks the curves of Easing.Evaluate by sampling them, without any world or tween. Two theories
 * take their cases from the Ease enum itself, so a new member is tested without touching this
 * class. The others name the eases that share a property: a middle at half, an overshoot, or a
 * known midpoint.
 */
using Drel.Engine;

namespace Drel.Tests.Tweens;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_has_no_jump_near_either_end(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is clamped, so a frame that runs past the end still gives the
        // end value.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Catches a curve that is right at 0 only through a special case. The bound must leave
        // room for steep starts: a circular out-ease gives about 0.0045 at 1e-5.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_smooth_between_its_ends(Ease ease)
    {
        // No step bigger than an elastic curve's steepest part over 1/1000 of the time.
        var prev = Easing.Evaluate(ease, 0f);
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps at {i / 1000f}: {prev} -> {v}");
            // Back and elastic eases leave 0 to 1 by design, hence the wider range.
            Assert.InRange(v, -0.5f, 1.5f);
            prev = v;
        }
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_eases_pass_the_middle_at_half(Ease ease) =>
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.OutQuad, false)]
    [InlineData(Ease.OutBounce, false)]
    [InlineData(Ease.Linear, false)]
    public void Only_back_and_elastic_overshoot(Ease ease, bool overshoots)
    {
        // Samples 1001 points, both ends included. The margin of 0.0001 keeps rounding from
        // counting as an overshoot.
        var max = Enumerable.Range(0, 1001).Max(i => Easing.Evaluate(ease, i / 1000f));
        Assert.Equal(overshoots, max > 1.0001f);
    }

    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.Linear, 0.5f)]
    public void Curves_have_their_textbook_midpoints(Ease ease, float atHalf) =>
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
}
