/*
 * Checks what the game keeps in Prefs and how it reads it back: volumes, switches, coins, the
 * level number and tutorial flags. Tests write raw values under the literal key and read through
 * StorageManager or LevelSaver, or go the other way, so the key names and stored formats are
 * pinned along with the behaviour. Changing a key here would mean that existing players' saves are
 * no longer found.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.Util;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Services;

[Collection("World")]
public sealed class StorageManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static StorageManager Storage => StorageManager.Instance;

    [Fact]
    public void AFreshInstallationReadsEveryDefault()
    {
        Assert.Equal(1, new LevelSaver().LoadLevel());
        Assert.Equal(0.5f, Storage.Sound.Value);
        Assert.Equal(0.5f, Storage.Music.Value);
        Assert.True(Storage.IsVibrationOn);
        Assert.True(Storage.IsSettingsEnableTips);
        Assert.Equal(0, Storage.GetCollectable(eCollectable.Coin));
        Assert.False(PrefsBool.LoadBool(StorageKeys.Tutorial("Level_1"), false));
    }

    /// <summary>
    /// Anything other than exactly 1 counts as false, including 2 and -1, so a strange stored
    /// number switches the option off.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneReadsTrue(int stored, bool expected)
    {
        Prefs.SetInt("IsVibrationOn", stored);
        Prefs.SetInt("IsSettingsEnableTips", stored);

        Assert.Equal(expected, Storage.IsVibrationOn);
        Assert.Equal(expected, Storage.IsSettingsEnableTips);
    }

    [Fact]
    public void BooleansAreWrittenAsOneAndZeroWithTheStateFirst()
    {
        // SaveBool takes the state before the key. The -1 defaults below tell a written 0 from a
        // key that was not written.
        PrefsBool.SaveBool(true, "Level_2Tutor");
        Storage.IsVibrationOn = false;

        Assert.Equal(1, Prefs.GetInt("Level_2Tutor", -1));
        Assert.Equal(0, Prefs.GetInt("IsVibrationOn", -1));
    }

    [Fact]
    public void AVolumeChangeIsAnnouncedBeforeItIsStored()
    {
        Storage.Sound.Value = 0.8f;
        float? storedDuringCallback = null;
        // The callback reads Prefs while the change is under way and still sees the old 0.8; the 0
        // is stored only after it returns. A listener must therefore use its argument, not the
        // stored value.
        Storage.Sound.onValueChanged = v => storedDuringCallback = Prefs.GetFloat("Sound", -1);

        Storage.Sound.Value = 0;

        Assert.Equal(0.8f, storedDuringCallback);
        Assert.False(Storage.Sound.IsOn);
        Assert.Equal(0f, Prefs.GetFloat("Sound", -1));
    }

    [Fact]
    public void CoinsAreKeptUnderTheKindName()
    {
        var announced = -1;
        // As with volumes, the store follows the announcement: a listener reading Prefs finds no
        // "Coin" key yet and gets the default -1, not 285.
        StorageManager.onCoinsAmountChanged += () => announced = Prefs.GetInt("Coin", -1);

        Storage.CoinsAmount = 285;

        Assert.Equal(-1, announced);
        Assert.Equal(285, Prefs.GetInt("Coin"));
        Assert.Equal(285, Storage.GetCollectable(eCollectable.Coin));
    }

    /// <summary>
    /// The sum is held at both ends of the int range. For example, int.MaxValue - 100 plus 275
    /// would pass the top by 175 and gives int.MaxValue, while int.MinValue plus -1 stays at
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(0, 275, 275)]
    [InlineData(int.MaxValue - 10, 5, int.MaxValue - 5)]
    [InlineData(int.MaxValue, 275, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 275, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void SumsStopAtTheLargestValueInsteadOfWrapping(int value, int amount, int expected) =>
        Assert.Equal(expected, Saturating.Add(value, amount));

    [Fact]
    public void TheLevelNumberAtTheTopStaysThereAfterAWin()
    {
        // The win would add one to the largest int; a wrapped sum would save a negative level
        // number.
        Prefs.SetInt("LevelSaving", int.MaxValue);
        var saver = new LevelSaver();
        saver.LoadLevel();

        saver.AddLevelAndSave();

        Assert.Equal(int.MaxValue, Prefs.GetInt("LevelSaving"));
        Assert.Equal(int.MaxValue, saver.CurrentLevel);
    }

    [Fact]
    public void ANegativeStoredBalanceReadsAsZeroWithOneWarning()
    {
        Prefs.SetInt("Coin", -2147483639);
        using var log = Log.Capture();

        // The second read must return 0 without logging again, so that a balance read often does
        // not flood the log.
        Assert.Equal(0, Storage.GetCollectable(eCollectable.Coin));
        Assert.Equal(0, Storage.GetCollectable(eCollectable.Coin));

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("-2147483639 under \"Coin\"", warning, StringComparison.Ordinal);
    }
}
