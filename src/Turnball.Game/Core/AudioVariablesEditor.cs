using System.Text.Json.Serialization;
using Turnball.Engine.Audio;
using Turnball.Game.Services;

namespace Turnball.Game.Core;

/// <summary>The named sounds of the game and the one-line hooks that play them.</summary>
public sealed class AudioVariablesEditor : GameConfigBase.AudioVariablesEditorBase
{
    [JsonIgnore]
    public AudioClip? goal;

    [JsonIgnore]
    public AudioClip? botGoal;

    [JsonIgnore]
    public AudioClip? inBubble;

    [JsonIgnore]
    public AudioClip? start;

    /// <summary>Starts the soundtrack (once per run, when the level manager is created).</summary>
    public void PlayMainTheme() => SoundManager.Instance.PlayMusic(DefaultSoundtrack);

    /// <summary>The player scored.</summary>
    public void Goal() => SoundManager.Instance.PlaySFX(goal);

    /// <summary>The bots scored.</summary>
    public void BotGoal() => SoundManager.Instance.PlaySFX(botGoal);

    /// <summary>A piece stepped into bubble gum.</summary>
    public void InBubbleGum() => SoundManager.Instance.PlaySFX(inBubble);

    /// <summary>The in-game popup appeared: a turn can start.</summary>
    public void Start() => SoundManager.Instance.PlaySFX(start);
}
