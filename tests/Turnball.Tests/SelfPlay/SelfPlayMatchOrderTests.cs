using System.Text.Json;
using Turnball.Content;
using Turnball.Engine.Storage;
using Turnball.SelfPlay;

namespace Turnball.Tests.SelfPlay;

/// <summary>
/// A self-played match's record does not depend on which matches its process played before it: played first, or
/// after others on other levels, it is the same to the last field. What a worker keeps from match to match (the
/// gifts and patches it pools, the physics twins of pieces put back) must never leak into the next one.
/// </summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class SelfPlayMatchOrderTests
{
    private static readonly RunRequest s_request = new(new GameOptions { Headless = true, Autoplay = true }, null, null, null, null);

    private static string Play(int index, int level) =>
        JsonSerializer.Serialize(SelfPlayMatch.Play(s_request, 9, index, level), SelfPlayJson.Default.MatchRecord);

    [Fact]
    public void AMatchPlaysTheSameFirstOrAfterOthers()
    {
        Prefs.UseMemory();
        var first = Play(3, 5);
        var others = new[] { Play(0, 1), Play(1, 2), Play(2, 14) };
        var after = Play(3, 5);

        Assert.Equal(first, after);
        Assert.Contains("\"finished\":true", first, StringComparison.Ordinal);
        Assert.DoesNotContain("\"turns\":0,", first, StringComparison.Ordinal);

        // And the other way round: one played before, played again after.
        Assert.Equal(others[0], Play(0, 1));
    }
}
