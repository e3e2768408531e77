using Turnball.Content.Bots;
using Turnball.Content.Busters;
using Turnball.Engine.Assets;
using Turnball.Engine.Core;
using Turnball.Game.Bots;
using Turnball.Game.Busters;

namespace Turnball.Content.Tests;

/// <summary>One copy of the shipped configuration: the files under Resources, built into this project alone, and the fallbacks made from them.</summary>
[Collection("World")]
public sealed class ShippedDataTests : IDisposable
{
    public ShippedDataTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    private static string Root => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static TheoryData<string> ConfigurationFiles()
    {
        var files = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(Root, path).Replace('\\', '/');
            if (!relative.StartsWith("Levels/", StringComparison.Ordinal))
            {
                files.Add(relative);
            }
        }

        return files;
    }

    [Theory]
    [MemberData(nameof(ConfigurationFiles))]
    public void EveryConfigurationFileIsBuiltIntoTheContentAsItIs(string relative)
    {
        var content = typeof(ShippedData).Assembly;
        using var stream = content.GetManifestResourceStream("Shipped/" + relative);
        Assert.True(stream is not null, $"{relative} is not built into {content.GetName().Name}");
        using var reader = new StreamReader(stream);
        Assert.Equal(File.ReadAllText(Path.Combine(Root, relative)), reader.ReadToEnd());
    }

    [Fact]
    public void NoOtherProjectCarriesACopy()
    {
        foreach (var assembly in new[] { typeof(BotChanceAction).Assembly, typeof(AssetDatabase).Assembly })
        {
            Assert.DoesNotContain(assembly.GetManifestResourceNames(), n => n.StartsWith("Shipped/", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheFallbacksForMissingFilesAreTheShippedFiles()
    {
        var bots = AssetDatabase.Load<BotChanceAction>("Bots/BotChanceAction")!;
        Assert.Equal(AssetDatabase.ToJson(bots)!.ToJsonString(), AssetDatabase.ToJson(BotContent.Shipped())!.ToJsonString());

        var gifts = AssetDatabase.Load<BusterRandomAction>("Busters/BusterRandomAction")!;
        Assert.Equal(AssetDatabase.ToJson(gifts)!.ToJsonString(), AssetDatabase.ToJson(BusterContent.ShippedRandomAction())!.ToJsonString());

        var files = Directory.GetFiles(Path.Combine(Root, "Busters", "Info"), "*.json").Order(StringComparer.Ordinal)
            .Select(f => AssetDatabase.Load<BusterInfo>(Path.GetRelativePath(Root, f))!)
            .Select(i => (i.busterAction, i.title, i.message));
        var fallback = BusterContent.Shipped();
        Assert.Equal(files, fallback.Select(i => (i.busterAction, i.title, i.message)));
        Assert.All(fallback, i => Assert.NotNull(i.sprite));
    }
}
