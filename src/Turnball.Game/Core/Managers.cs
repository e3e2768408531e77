using Turnball.Engine.Assets;

namespace Turnball.Game.Core;

/// <summary>The scene object that ties the configuration asset to the scene; nothing reads the array at run time.</summary>
public sealed class Managers : Singleton<Managers>
{
    public ConfigAsset[] DummyReferences = [];

    protected override void SetRefs()
    {
        var found = new List<ConfigAsset>();
        foreach (var asset in AssetDatabase.Loaded<ConfigAsset>())
        {
            if (asset.Name.Contains("GameConfig", StringComparison.Ordinal))
            {
                found.Add(asset);
            }
        }

        DummyReferences = found.ToArray();
    }
}
