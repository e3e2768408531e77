/*
 * Checks that the JSON configuration under Resources, leaving out Levels, exists as one embedded
 * copy in the content assembly and that this copy and the files give the same assets.
 * ConfigurationFiles lists the relative paths that drive the two theories: one compares each
 * file's text with its embedded resource, the other compares the asset loaded from the untouched
 * file with one loaded from a slightly altered copy. The two facts look for stray copies in other
 * assemblies and compare the code's fallbacks with the loaded files. AssetDatabase keeps its root
 * in static state, so that state is reset around each case.
 */
using Turnball.Content.Bots;
using Turnball.Content.Busters;
using Turnball.Engine.Assets;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Game.Bots;
using Turnball.Game.Busters;

namespace Turnball.Content.Tests;

/// <summary>One copy of the shipped configuration: the files under Resources, built into this project alone, and the fallbacks made from them.</summary>
[Collection("World")]
public sealed class ShippedDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this and Dispose bracket every single theory
    /// row.
    /// </summary>
    public ShippedDataTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    private static string Root => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static TheoryData<string> ConfigurationFiles()
    {
        var files = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The resource names use forward slashes, so a Windows path such as
            // Busters\Info\X.json has to become Busters/Info/X.json to match.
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
        // Decoded text is compared, not raw bytes, so a byte order mark on one side alone would go
        // unnoticed.
        Assert.Equal(File.ReadAllText(Path.Combine(Root, relative)), reader.ReadToEnd());
    }

    [Fact]
    public void NoOtherProjectCarriesACopy()
    {
        // One known type from each assembly is enough to reach its manifest.
        foreach (var assembly in new[] { typeof(BotChanceAction).Assembly, typeof(AssetDatabase).Assembly })
        {
            Assert.DoesNotContain(assembly.GetManifestResourceNames(), n => n.StartsWith("Shipped/", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheFallbacksForMissingFilesAreTheShippedFiles()
    {
        var bots = AssetDatabase.Load<BotChanceAction>("Bots/BotChanceAction")!;
        // The two objects are separate instances, so their JSON forms are compared, which covers
        // the serialized fields in one go.
        Assert.Equal(AssetDatabase.ToJson(bots)!.ToJsonString(), AssetDatabase.ToJson(BotContent.Shipped())!.ToJsonString());

        var gifts = AssetDatabase.Load<BusterRandomAction>("Busters/BusterRandomAction")!;
        Assert.Equal(AssetDatabase.ToJson(gifts)!.ToJsonString(), AssetDatabase.ToJson(BusterContent.ShippedRandomAction())!.ToJsonString());

        var files = Directory.GetFiles(Path.Combine(Root, "Busters", "Info"), "*.json").Order(StringComparer.Ordinal)
            .Select(f => AssetDatabase.Load<BusterInfo>(Path.GetRelativePath(Root, f))!)
            .Select(i => (i.busterAction, i.title, i.message));
        var fallback = BusterContent.Shipped();
        // The comparison is of sequences: the fallbacks must come in the ordinal order of the file
        // paths as well as with equal fields.
        Assert.Equal(files, fallback.Select(i => (i.busterAction, i.title, i.message)));
        Assert.All(fallback, i => Assert.NotNull(i.sprite));
    }

    [Theory]
    [MemberData(nameof(ConfigurationFiles))]
    public void AFileAsShippedLoadsAsTheSameFileReadFieldByField(string relative)
    {
        // As shipped, the file's built-in copy is the asset; with one byte changed (a space at the end), the file
        // is read field by field onto that copy. Both must give the same values and say nothing. The other files
        // come along, as a check of one may look at another.
        using var log = Log.Capture();
        // Taken while the root still points at the shipped files; the log capture is already open,
        // so a message from this load fails the test too.
        var asShipped = AssetDatabase.ToJson(AssetDatabase.Load<ConfigAsset>(relative))!.ToJsonString();

        var root = Path.Combine(Path.GetTempPath(), "turnball-shipped-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var file in Directory.GetFiles(Root, "*.json", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root, Path.GetRelativePath(Root, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }

            // Trailing white space is legal JSON, so the text differs from the built-in copy while
            // the values stay the same.
            File.AppendAllText(Path.Combine(root, relative), " ");
            AssetDatabase.ResourceRoot = root;
            var readOver = AssetDatabase.Load<ConfigAsset>(relative);
            Assert.NotNull(readOver);
            Assert.Equal(asShipped, AssetDatabase.ToJson(readOver)!.ToJsonString());
            Assert.Empty(log.Entries);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
