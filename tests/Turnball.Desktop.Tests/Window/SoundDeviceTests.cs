/*
 * Opens a real sound device if the machine has one, and otherwise requires exactly one log entry
 * at warning level or above. Either way the same looping source then plays through a headless
 * host, so play and stop state must hold without audio.
 */
using Turnball.Desktop.Audio;
using Turnball.Engine.Audio;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Desktop.Tests.Window;

[Collection("World")]
public sealed class SoundDeviceTests
{
    [Fact]
    public void SourcesPlayOnTheDeviceOrTheGameGoesOnSilentlyAfterOneWarning()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var device = RaylibSoundDevice.TryOpen();
        try
        {
            if (device is null)
            {
                var warning = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
                Assert.Contains("without sound", warning.Message);
            }
            else
            {
                host.World.SetService<ISoundDevice>(device);
            }

            var source = new SceneObject("Music").AddComponent<SoundSource>();
            source.Clip = AudioClip.FromSamples("tone", Tone(), 22050);
            source.Loop = true;
            source.Play();
            source.PlayOneShot(source.Clip, 0.5f);
            host.Step(3);
            // Null on a silent machine, where the assertions around it still apply.
            device?.Update();
            Assert.True(source.IsPlaying);
            source.Stop();
            Assert.False(source.IsPlaying);
        }
        finally
        {
            device?.Dispose();
        }
    }

    /// <summary>
    /// 2205 samples at 22050 Hz last 0.1 s and hold 44 whole cycles of 440 Hz, so the loop joins
    /// without a jump.
    /// </summary>
    private static float[] Tone()
    {
        var samples = new float[2205];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.2f * MathF.Sin(i * 2f * MathF.PI * 440f / 22050f);
        }

        return samples;
    }
}
