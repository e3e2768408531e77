namespace Turnball.Game.Core;

public sealed class AudioVariablesEditor : GameConfigBase.AudioVariablesEditorBase
{
}
