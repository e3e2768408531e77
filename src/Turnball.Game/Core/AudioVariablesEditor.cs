namespace Turnball.Game.Core;

/// <summary>The named sounds of the game and the one-line hooks that play them.</summary>
public sealed class AudioVariablesEditor : GameConfigBase.AudioVariablesEditorBase
{
    /// <summary>Starts the soundtrack (once per run, when the level manager is created).</summary>
    public void PlayMainTheme()
    {
    }

    /// <summary>The player scored.</summary>
    public void Goal()
    {
    }

    /// <summary>The bots scored.</summary>
    public void BotGoal()
    {
    }

    /// <summary>A piece stepped into bubble gum.</summary>
    public void InBubbleGum()
    {
    }

    /// <summary>The in-game popup appeared: a turn can start.</summary>
    public void Start()
    {
    }
}
