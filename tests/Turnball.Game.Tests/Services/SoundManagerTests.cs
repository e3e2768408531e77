/*
 * Drives SoundManager against a fake sound device that records calls instead of making sound. The
 * constructor installs the device and registers a config with three clips; each test then calls
 * Build, which stores the volumes and creates the manager with its sources. After that the tests
 * play sounds through the config or the manager, and read the outcome from the fake's counters and
 * the source's state.
 */
using Turnball.Engine.Assets;
using Turnball.Engine.Audio;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Services;

namespace Turnball.Game.Tests.Services;

/// <summary>
/// The tests share static state such as StorageManager.Instance, Prefs and AssetDatabase, and the
/// collection keeps them from running in parallel with others in it.
/// </summary>
[Collection("World")]
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Speakers _speakers = new();
    private readonly GameConfig _config = new() { Name = "GameConfig" };
    private SoundManager _sound = null!;

    public SoundManagerTests()
    {
        _host.World.SetService<ISoundDevice>(_speakers);
        _config.Audio.DefaultSoundtrack = Clip("music");
        _config.Audio.UiButtonDefaultSound = Clip("click");
        _config.Audio.goal = Clip("goal");
        AssetDatabase.Register(_config);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Zero samples are enough, since the fake device notes only a clip's name and volume.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.FromSamples(name, new float[2205], 22050);

    /// <summary>
    /// Volumes are written to Prefs before the manager exists, because the volume at start matters:
    /// music stored as 0 stays off for the run. A null argument writes nothing.
    /// </summary>
    private void Build(float? music = null, float? sound = null, bool clickClipOnSource = true)
    {
        if (music is { } m)
        {
            Prefs.SetFloat("Music", m);
        }

        if (sound is { } s)
        {
            Prefs.SetFloat("Sound", s);
        }

        _host.Build(_ =>
        {
            var root = new SceneObject("SoundManager");
            new SceneObject("Music Source", root.Transform).AddComponent<SoundSource>().Loop = true;
            new SceneObject("Sound Source", root.Transform).AddComponent<SoundSource>();
            var ui = new SceneObject("UI Sound Source", root.Transform).AddComponent<SoundSource>();
            if (clickClipOnSource)
            {
                ui.Clip = _config.Audio.UiButtonDefaultSound;
            }

            // Added last, so that the three child sources already exist when the manager joins the
            // scene.
            _sound = root.AddComponent<SoundManager>();
        });
    }

    /// <summary>
    /// The goal's volume is the stored value squared and the click's is the stored value itself:
    /// 0.5 gives 0.25 and 0.5. At 0 neither reaches the device, so the count is 0 rather than two
    /// silent plays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.5f, 2, 0.25f)]
    [InlineData(1f, 2, 1f)]
    public void EffectsAndClicksFollowTheStoredSoundVolume(float stored, int heard, float effectVolume)
    {
        Build(sound: stored);

        _config.Audio.Goal();
        _sound.PlayUIClickSound(null);

        Assert.Equal(heard, _speakers.OneShots.Count);
        if (heard > 0)
        {
            Assert.Equal(("goal", effectVolume), _speakers.OneShots[0]);
            Assert.Equal(("click", stored), _speakers.OneShots[1]);
        }
    }

    [Fact]
    public void TwoQuickGoalsOverlap()
    {
        Build();

        _config.Audio.Goal();
        _config.Audio.Goal();

        Assert.Equal(2, _speakers.OneShots.Count);
    }

    [Fact]
    public void MusicMutedInTheSettingsKeepsPlayingSilentlyAndComesBack()
    {
        Build(music: 0.5f);
        _config.Audio.PlayMainTheme();
        var source = _sound.m_MusicSource!;

        // Setting the volume to 0 mutes the source and leaves it playing. Bringing it back
        // therefore needs no second Play, which the count of one start confirms below.
        StorageManager.Instance.Music.Value = 0;
        Assert.True(source.Mute);
        Assert.True(source.IsPlaying);

        StorageManager.Instance.Music.Value = 0.7f;
        Assert.False(source.Mute);
        Assert.Equal(0.7f, source.Volume);
        Assert.Equal(1, _speakers.Starts);
    }

    [Fact]
    public void TheMusicWaitsWhileTheWindowIsInTheBackgroundAndTheEffectsPlayOn()
    {
        Build();
        _config.Audio.PlayMainTheme();
        var source = _sound.m_MusicSource!;

        _host.World.Screen.Focused = false;
        // The change of focus takes effect in a step, not on assignment.
        _host.Step();
        Assert.True(source.IsPaused);
        Assert.Equal(1, _speakers.Refreshes);
        _config.Audio.Goal();
        Assert.Single(_speakers.OneShots);

        // Three more steps without focus add no refresh: the device is told once per change, not
        // once per frame.
        _host.Step(3);
        Assert.Equal(1, _speakers.Refreshes);
        _host.World.Screen.Focused = true;
        _host.Step();
        Assert.False(source.IsPaused);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, _speakers.Refreshes);
        Assert.Equal(1, _speakers.Starts);
    }

    [Fact]
    public void PlayingMusicIsNotRestarted()
    {
        Build();

        // A null clip falls back to the config's default soundtrack, and the second call finds it
        // already playing.
        _sound.PlayMusic(null);
        _sound.PlayMusic(null);

        Assert.Equal(1, _speakers.Starts);
        Assert.Same(_config.Audio.DefaultSoundtrack, _sound.m_MusicSource!.Clip);
    }

    [Fact]
    public void MusicOffAtTheStartOfTheRunStaysOffWhenTurnedOn()
    {
        // Unlike muting during play, a stored 0 at build time means PlayMainTheme starts nothing,
        // so raising the volume later has no playing source to bring back.
        Build(music: 0f);

        _config.Audio.PlayMainTheme();
        StorageManager.Instance.Music.Value = 0.5f;

        Assert.False(_sound.m_MusicSource!.IsPlaying);
        Assert.Equal(0, _speakers.Starts);
    }

    [Fact]
    public void MissingClipsAreReported()
    {
        _config.Audio.DefaultSoundtrack = null;
        // The config still holds a click sound here; leaving the clip off the UI source is what
        // makes a null click report an error.
        Build(clickClipOnSource: false);
        _host.ExpectErrors("Music audio clip wasn't set!", "Button click sound wasn't set!");
        using var log = Log.Capture();

        _sound.PlayMusic(null);
        _sound.PlayUIClickSound(null);

        // The list must match in order and length, so an additional error fails the test too.
        Assert.Equal(["Music audio clip wasn't set!", "Button click sound wasn't set!"], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Starts counts Play calls, so music that was restarted instead of unmuted or resumed would
    /// show up as 2. Each test gets a fresh instance, with its counts at zero.
    /// </summary>
    private sealed class Speakers : ISoundDevice
    {
        public List<(string Clip, float Volume)> OneShots { get; } = new();

        public int Starts { get; private set; }

        public void Play(SoundSource source) => Starts++;

        public void Stop(SoundSource source)
        {
        }

        public int Refreshes { get; private set; }

        public void Refresh(SoundSource source) => Refreshes++;

        public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add((clip.Name, volume));
    }
}
