/*
 * Checks the synthesised sounds as raw sample arrays, then the clips the game plays against that
 * same synthesis. The first test calls each generator by name through reflection and measures
 * length, peak and loudness; the others cover the music's loop point, its repeatability and the
 * equality of clip and generator.
 */
using Turnball.Content.Audio;

namespace Turnball.Game.Tests.Services;

public class GameSoundsTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { nameof(GameSounds.MusicLoop), 15f, 20f },
        { nameof(GameSounds.GoalCheer), 2f, 4f },
        { nameof(GameSounds.BotGoal), 1f, 3f },
        { nameof(GameSounds.BubbleSplat), 0.2f, 1f },
        { nameof(GameSounds.MatchStart), 0.8f, 2f },
        { nameof(GameSounds.ButtonClick), 0.03f, 0.2f },
    };

    /// <summary>
    /// The generator has to be a public static method without parameters that returns float[]; a
    /// name that matches none fails here on the null method.
    /// </summary>
    private static float[] Make(string name) => (float[])typeof(GameSounds).GetMethod(name)!.Invoke(null, null)!;

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipIsAudibleFiniteAndNeverClips(string name, float minSeconds, float maxSeconds)
    {
        var samples = Make(name);

        // Samples divided by the rate give seconds. An empty clip fails here, before the division
        // by its length below.
        Assert.InRange(samples.Length / (float)GameSounds.SampleRate, minSeconds, maxSeconds);
        var peak = 0f;
        double energy = 0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }

        Assert.InRange(peak, 0.3f, 1f);
        // Root mean square catches what the peak misses: a lone 0.5 spike among 10000 zero samples
        // passes the peak check, but gives sqrt(0.25 / 10000) = 0.005 and fails.
        Assert.True(Math.Sqrt(energy / samples.Length) > 0.02, $"{name} is nearly silent");
    }

    [Fact]
    public void TheMusicLoopJoinsWithoutAJumpAndIsTheSameEveryRun()
    {
        var a = GameSounds.MusicLoop();
        var b = GameSounds.MusicLoop();

        Assert.Equal(a, b);

        // The step across the loop point is no bigger than steps inside the music.
        var maxStep = 0f;
        for (var i = 1; i < a.Length; i++)
        {
            maxStep = MathF.Max(maxStep, MathF.Abs(a[i] - a[i - 1]));
        }

        // When the music loops, the last sample is followed by the first, so that step is held to
        // the largest one found between neighbours.
        Assert.True(MathF.Abs(a[0] - a[^1]) <= maxStep);
    }

    public static TheoryData<string> GameClipNames => [nameof(GameClips.Music), nameof(GameClips.Click), nameof(GameClips.Goal), nameof(GameClips.BotGoal), nameof(GameClips.Bubble), nameof(GameClips.Start)];

    [Theory]
    [MemberData(nameof(GameClipNames))]
    public void AClipMadeInTheBackgroundOrWhenFirstPlayedIsTheSoundMadeOnTheSpotSampleForSample(string clip)
    {
        // The game's clip (made on a worker thread in a run with sound, on its first play in one without) against
        // its synthesis called here and now.
        var made = clip switch
        {
            nameof(GameClips.Music) => GameSounds.MusicLoop(),
            nameof(GameClips.Click) => GameSounds.ButtonClick(),
            nameof(GameClips.Goal) => GameSounds.GoalCheer(),
            nameof(GameClips.BotGoal) => GameSounds.BotGoal(),
            nameof(GameClips.Bubble) => GameSounds.BubbleSplat(),
            _ => GameSounds.MatchStart(),
        };
        var game = (Engine.Audio.AudioClip)typeof(GameClips).GetProperty(clip)!.GetValue(null)!;
        // The samples may be made on another thread, so they are read only after IsReady turns
        // true, with 30 seconds as the limit.
        game.Prepare();
        Assert.True(SpinWait.SpinUntil(() => game.IsReady, TimeSpan.FromSeconds(30)));

        Assert.Equal(GameSounds.SampleRate, game.SampleRate);
        Assert.Equal(made, game.Samples);
    }
}
