namespace Turnball.Tools.Tests;

/// <summary>Tests that use World.Current or static state run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
