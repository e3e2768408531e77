using Turnball.Engine.Hosting;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.UI;

namespace Turnball.Content.Tests.UI;

/// <summary>The player sees on screen, not only in the log, while progress is not reaching the preference file.</summary>
[Collection("World")]
public sealed class SavingBannerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("turnball-banner-");

    public SavingBannerTests()
    {
        _host.World.Screen.Resize(540, 960);
        Prefs.Open(_data.FullName);
        GameScene.Build(_host.World, new GameOptions { Level = 1, Seed = 7 });
    }

    public void Dispose()
    {
        _host.Dispose();
        Prefs.UseMemory();
        _data.Delete(recursive: true);
    }

    private string Blocker => Path.Combine(_data.FullName, PreferenceStore.FileName + ".tmp");

    private bool Shown()
    {
        _host.Step(2);
        var banner = _host.World.FindByName("SavingBanner");
        Assert.NotNull(banner);
        return banner.ActiveInHierarchy;
    }

    [Fact]
    public void TheBannerShowsWhileWritesFailAndGoesWhenOneGetsThrough()
    {
        Prefs.SetInt("Coin", 10);
        Assert.False(Shown());

        // A folder where the temporary file goes: every write fails, as on a full disk.
        Directory.CreateDirectory(Blocker);
        Prefs.SetInt("Coin", 285);
        Assert.True(Shown());
        Assert.Equal(SavingBanner.Text, _host.World.FindByName("SavingBanner")!.GetComponentInChildren<Text>()!.Value);

        Directory.Delete(Blocker);
        Prefs.SetInt("Sound", 1);
        Assert.False(Shown());
        Assert.Equal(285, PreferenceStore.Open(_data.FullName).GetInt("Coin"));
    }
}
