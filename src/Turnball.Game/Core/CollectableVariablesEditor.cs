/*
 * Adds nothing to its base, only a sealed type to instantiate.
 */
namespace Turnball.Game.Core;

public sealed class CollectableVariablesEditor : GameConfigBase.CollectableVariablesEditorBase
{
}
