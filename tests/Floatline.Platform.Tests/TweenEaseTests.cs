/*
 * Checks the shape of the ease curves by sampling EaseCurves.Evaluate, and through a running tween
 * which ease applies when none is chosen.
 */
using Floatline.Platform.Tweening;

namespace Floatline.Platform.Tests;

public class TweenEaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum itself, so a newly added ease is tested without touching this list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndIsContinuous(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Circ curves are vertical at one end, so "close" is 0.01 here.
        Assert.InRange(EaseCurves.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseCurves.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        // No jumps: neighbouring samples stay close (elastic curves are the steepest).
        float previous = 0f;
        // Steps of 0.001 with a limit of 0.05 allow a slope of up to about 50.
        for (int i = 1; i <= 1000; i++)
        {
            float v = EaseCurves.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps at {i / 1000f}");
            previous = v;
        }
    }

    /// <summary>
    /// Compared after rounding to two decimals, so 0.5 need not be hit exactly.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    public void InOutEasesAreHalfwayAtHalfTime(Ease ease) => Assert.Equal(0.5f, EaseCurves.Evaluate(ease, 0.5f), 2);

    [Fact]
    public void IdentifierOneIsLinearAndTheDefaultIsOutQuad()
    {
        // Pins the number itself, so reordering the enum fails here.
        Assert.Equal(Ease.Linear, (Ease)1);
        using var rt = new Runtime();
        float value = 0;
        rt.Tweens.TweenFloat(0f, 1f, 1f, v => value = v);
        rt.Advance(0.5f, 0.05f);
        // OutQuad at half time gives 1 - (1 - 0.5)² = 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, value, 3);
    }
}
