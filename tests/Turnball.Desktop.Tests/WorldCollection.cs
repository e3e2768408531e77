namespace Turnball.Desktop.Tests;

/// <summary>Tests that use World.Current, static state or the one window run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
