using Turnball.Engine.Audio;
using Turnball.Game.Core;

namespace Turnball.Content.Audio;

/// <summary>
/// The synthesized sounds as clips, attached to the configuration's audio section. Their samples are made
/// once per run, when first played (or in the background for a run with sound), so a silent run skips them.
/// </summary>
public static class GameClips
{
    private static readonly Lazy<AudioClip> s_music = Make("Music Loop", GameSounds.MusicLoop);
    private static readonly Lazy<AudioClip> s_goal = Make("Goal Cheer", GameSounds.GoalCheer);
    private static readonly Lazy<AudioClip> s_botGoal = Make("Bot Goal", GameSounds.BotGoal);
    private static readonly Lazy<AudioClip> s_bubble = Make("Bubble Gum Splat", GameSounds.BubbleSplat);
    private static readonly Lazy<AudioClip> s_start = Make("Match Start", GameSounds.MatchStart);
    private static readonly Lazy<AudioClip> s_click = Make("Button Click", GameSounds.ButtonClick);

    public static AudioClip Music => s_music.Value;

    public static AudioClip Goal => s_goal.Value;

    public static AudioClip BotGoal => s_botGoal.Value;

    public static AudioClip Bubble => s_bubble.Value;

    public static AudioClip Start => s_start.Value;

    public static AudioClip Click => s_click.Value;

    /// <summary>Fills every clip slot the configuration leaves empty.</summary>
    public static void Install(AudioVariablesEditor audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        audio.DefaultSoundtrack ??= Music;
        audio.UiButtonDefaultSound ??= Click;
        audio.goal ??= Goal;
        audio.botGoal ??= BotGoal;
        audio.inBubble ??= Bubble;
        audio.start ??= Start;
    }

    /// <summary>Starts making every clip on worker threads, for a run that will be heard.</summary>
    public static void PrepareAll()
    {
        Music.Prepare();
        Click.Prepare();
        Goal.Prepare();
        BotGoal.Prepare();
        Bubble.Prepare();
        Start.Prepare();
    }

    private static Lazy<AudioClip> Make(string name, Func<float[]> synth) =>
        new(() => AudioClip.Generated(name, synth, GameSounds.SampleRate));
}
