/*
 * Checks when HapticManager lets a pattern reach its device, using the device's own counters in a
 * headless world. The constructor builds a Managers holder and a HapticManager, and each test sets
 * the stored vibration switch before it asks for a haptic. Patterns need both the holder and the
 * switch, while the plain vibration plays with the switch off.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.Services.Haptics;

namespace Turnball.Game.Tests.Services.Haptics;

[Collection("World")]
public sealed class HapticManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private HapticManager _haptics = null!;

    public HapticManagerTests() => _host.Build(_ =>
    {
        new SceneObject("Managers").AddComponent<Managers>();
        _haptics = new SceneObject("Haptics").AddComponent<HapticManager>();
    });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void PatternsPlayOnlyWithVibrationSwitchedOn(bool vibrationOn, int expectedPlays)
    {
        StorageManager.Instance.IsVibrationOn = vibrationOn;

        _haptics.Haptic(HapticPattern.MediumImpact, true, false);

        Assert.Equal(expectedPlays, _haptics.Device.PatternsPlayed);
        Assert.Equal(vibrationOn ? HapticPattern.MediumImpact : null, _haptics.Device.LastPattern);
    }

    /// <summary>
    /// The switch is turned on here, so the missing holder is the only thing left to keep the
    /// pattern from playing. The last assertion also holds that asking for the haptic does not
    /// create a holder as a side effect.
    /// </summary>
    [Fact]
    public void WithoutTheManagersHolderNothingPlaysAndNoHolderIsMade()
    {
        using var host = new HeadlessHost();
        HapticManager haptics = null!;
        host.Build(_ => haptics = new SceneObject("Haptics").AddComponent<HapticManager>());
        StorageManager.Instance.IsVibrationOn = true;

        haptics.Haptic(HapticPattern.MediumImpact, true, false);

        Assert.Equal(0, haptics.Device.PatternsPlayed);
        Assert.True(Managers.IsInstanceNull);
    }

    [Fact]
    public void PlainVibrationIgnoresTheSetting()
    {
        StorageManager.Instance.IsVibrationOn = false;

        _haptics.DummyFunction();

        Assert.Equal(1, _haptics.Device.PlainVibrations);
    }
}
