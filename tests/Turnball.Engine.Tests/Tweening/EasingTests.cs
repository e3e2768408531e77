/*
 * Checks curve identities rather than tables of values: both ends for each Ease member, then how
 * the in, out and in-out forms of a family relate.
 */
using Turnball.Engine.Tweening;

namespace Turnball.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added ease is tested without editing a
    /// list here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Theory]
    [InlineData("Sine", true)]
    [InlineData("Quad", true)]
    [InlineData("Cubic", true)]
    [InlineData("Quart", true)]
    [InlineData("Quint", true)]
    [InlineData("Expo", true)]
    [InlineData("Circ", true)]
    [InlineData("Bounce", true)]
    [InlineData("Elastic", false)] // the in-out forms use their own overshoot
    [InlineData("Back", false)]
    public void OutMirrorsInAndInOutJoinsThemAtTheMiddle(string family, bool inOutIsHalvedIn)
    {
        var easeIn = Enum.Parse<Ease>("In" + family);
        var easeOut = Enum.Parse<Ease>("Out" + family);
        var easeInOut = Enum.Parse<Ease>("InOut" + family);
        foreach (var t in new[] { 0.1f, 0.3f, 0.5f, 0.8f })
        {
            // Out is In turned by half a circle: for Quad at 0.3, 1 - 0.7 * 0.7 = 0.51.
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 3);
        }

        Assert.Equal(0.5f, Easing.Evaluate(easeInOut, 0.5f), 3);
        if (inOutIsHalvedIn)
        {
            // The first half of in-out is In at double speed and half height: for Quad at 0.25,
            // 0.5 * 0.5 / 2 = 0.125.
            Assert.Equal(Easing.Evaluate(easeIn, 0.5f) / 2f, Easing.Evaluate(easeInOut, 0.25f), 3);
        }
    }
}
