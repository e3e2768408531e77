namespace Turnball.Game.Core;

public sealed class PopupVariablesEditor : GameConfigBase.PopupVariablesEditorBase
{
}
