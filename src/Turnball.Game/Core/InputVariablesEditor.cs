/*
 * Inherits its whole content from the nested base class, adding no member.
 */
namespace Turnball.Game.Core;

public sealed class InputVariablesEditor : GameConfigBase.InputVariablesEditorBase
{
}
