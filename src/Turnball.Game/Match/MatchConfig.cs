using Turnball.Game.Core;

namespace Turnball.Game.Match;

/// <summary>
/// The configuration sections the match reads. Without a configuration asset (already reported by the
/// asset lookup) the code defaults apply, so a damaged install still plays.
/// </summary>
internal static class MatchConfig
{
    private static readonly GameConfig s_defaults = new();

    public static GamePlayVariablesEditor GamePlay => (GameConfig.Instance ?? s_defaults).GamePlay;

    public static AudioVariablesEditor Audio => (GameConfig.Instance ?? s_defaults).Audio;

    public static InputVariablesEditor Input => (GameConfig.Instance ?? s_defaults).Input;
}
