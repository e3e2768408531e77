namespace Turnball.Game.Collectables;

/// <summary>The scene's collectable manager.</summary>
public sealed class CollectableManager : CollectableManagerBase
{
}
