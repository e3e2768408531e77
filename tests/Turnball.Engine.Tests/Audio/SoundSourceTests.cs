/*
 * Checks how a sound source plays, loops, pauses, mutes and scales its volume, and when an audio
 * clip makes or refuses its samples. Each test gets its own headless host, and playing time
 * advances only when the test calls StepSeconds, so positions in the half-second clip can be
 * worked out exactly. Where the volume handed to the device matters, a recording device is set as
 * the world's sound service before the source is used.
 */
using Turnball.Engine.Audio;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Audio;

[Collection("World")]
public sealed class SoundSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioClip _clip = AudioClip.FromSamples("beep", new float[22050], 44100); // half a second

    public void Dispose() => _host.Dispose();

    private static SoundSource Source() => new SceneObject("Sound").AddComponent<SoundSource>();

    /// <summary>
    /// After 0.25 s the clip is halfway through; after 1.25 s it is well past its 0.5 s, so only a
    /// looping source still plays.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AClipPlaysToItsEndUnlessItLoops(bool loop, bool playingAfterASecond)
    {
        var source = Source();
        source.Clip = _clip;
        source.Loop = loop;
        source.Play();
        _host.StepSeconds(0.25f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(1f);
        Assert.Equal(playingAfterASecond, source.IsPlaying);
    }

    [Fact]
    public void MutingKeepsTheClipRunningSilently()
    {
        var source = Source();
        source.Clip = _clip;
        source.Loop = true;
        source.Volume = 0.8f;
        source.Play();
        source.Mute = true;
        Assert.True(source.IsPlaying);
        // Mute changes only the effective volume. Volume keeps its 0.8, which is why unmuting
        // brings it back.
        Assert.Equal(0f, source.EffectiveVolume);
        source.Mute = false;
        Assert.Equal(0.8f, source.EffectiveVolume);
    }

    [Fact]
    public void APausedClipHoldsItsPlaceUntilUnpausedAndAStopOrANewPlayForgetsThePause()
    {
        var source = Source();
        source.Clip = _clip;
        source.Play();
        _host.StepSeconds(0.25f);
        source.Pause();
        _host.StepSeconds(1f);
        // A paused source still counts as playing; callers need IsPaused to tell the two apart.
        Assert.True(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        Assert.False(source.IsPaused);
        // The second spent paused does not count: 0.25 + 0.1 = 0.35 s is inside the clip, and
        // another 0.3 s makes 0.65 s, past its end.
        _host.StepSeconds(0.1f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.3f);
        Assert.False(source.IsPlaying);

        source.Play();
        source.Pause();
        source.Stop();
        Assert.False(source.IsPaused);
        source.Play();
        Assert.False(source.IsPaused);

        // Nothing playing, nothing to pause.
        source.Stop();
        source.Pause();
        Assert.False(source.IsPaused);
    }

    [Fact]
    public void WithoutAClipNothingPlaysAndVolumeStaysInRange()
    {
        var source = Source();
        source.Play();
        Assert.False(source.IsPlaying);
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        // NaN fails every comparison, so a plain range check would let it through; it has to end
        // up as 0.
        source.Volume = float.NaN;
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void OneShotsReachTheDeviceAtTheSourceVolumeTimesTheFactorAndOverlap()
    {
        var device = new RecordingDevice();
        _host.World.SetService<ISoundDevice>(device);
        var source = Source();
        source.Volume = 0.5f;
        source.PlayOneShot(_clip, 0.5f);
        source.PlayOneShot(_clip, 0.5f);
        // Each shot is 0.5 × 0.5 = 0.25. Two entries show that the second does not replace the
        // first, and the source itself never counts as playing.
        Assert.Equal([0.25f, 0.25f], device.OneShots);
        Assert.False(source.IsPlaying);

        source.Mute = true;
        source.PlayOneShot(_clip);
        // A muted one-shot is still sent, at volume 0; had it been dropped, the last entry would
        // be 0.25.
        Assert.Equal(0f, device.OneShots[^1]);
    }

    /// <summary>
    /// One rate too low and one too high; the message must name the clip.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(500_000)]
    public void ClipsWithAnUnusableRateAreRefused(int rate)
    {
        var ex = Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[10], rate));
        Assert.Contains("odd", ex.Message);
    }

    [Fact]
    public void AGeneratedClipMakesItsSamplesOnceWhenFirstUsedOrInTheBackground()
    {
        var made = 0;
        float[] Make()
        {
            // Prepare may call this from another thread, hence the interlocked count.
            Interlocked.Increment(ref made);
            return new float[4410];
        }

        var lazy = AudioClip.Generated("lazy", Make, 22050);
        var source = Source();
        source.Clip = lazy;
        source.Loop = true;
        source.Play();
        _host.StepSeconds(0.5f);
        // Playing and looping alone do not make the samples.
        Assert.Equal(0, made);
        Assert.False(lazy.IsReady);

        // Asking for the length does make them: 4410 / 22050 = 0.2 s.
        Assert.Equal(0.2f, lazy.Length, 3);
        Assert.True(lazy.IsReady);

        var early = AudioClip.Generated("early", Make, 22050);
        early.Prepare();
        // Prepare need not be finished when it returns, so the test polls for up to ten seconds.
        Assert.True(SpinWait.SpinUntil(() => early.IsReady, TimeSpan.FromSeconds(10)));
        Assert.Same(early.Samples, early.Samples);
        // One call for each of the two clips, however often their samples are read.
        Assert.Equal(2, made);
    }

    [Fact]
    public void AGeneratedClipWithoutSamplesIsRefusedWhenMade()
    {
        // Generated accepts the empty maker without running it; the exception comes only when
        // Samples is first read.
        var empty = AudioClip.Generated("silence", () => [], 22050);
        var ex = Assert.Throws<ArgumentException>(() => empty.Samples);
        Assert.Contains("silence", ex.Message);
    }

    /// <summary>
    /// Records only one-shot volumes; the other calls are accepted and ignored.
    /// </summary>
    private sealed class RecordingDevice : ISoundDevice
    {
        public List<float> OneShots { get; } = new();

        public void Play(SoundSource source)
        {
        }

        public void Stop(SoundSource source)
        {
        }

        public void Refresh(SoundSource source)
        {
        }

        public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add(volume);
    }
}
