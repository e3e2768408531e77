/*
 * Measures the frame rate in an endless routine started on the first frame, comparing frame count
 * and real time across each wait and writing the rounded rate to the label.
 */
using System.Collections;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Fitting;

/// <summary>Shows the frames per second measured over a short window, "FPS: 60".</summary>
public sealed class FPSCounts : Component
{
    public float _frequency = 0.5f;

    public Text? _counter;

    public int FramesPerSec { get; private set; }

    protected override void SetRefs() => _counter = GetComponent<Text>();

    protected override void OnFirstFrame()
    {
        _counter ??= GetComponent<Text>();
        if (_counter is not null)
        {
            _counter.Value = "";
        }

        StartRoutine(Measure());
    }

    private IEnumerator Measure()
    {
        while (true)
        {
            var frames = Time.FrameCount;
            var since = Time.RealTimeSinceStartup;
            yield return Wait.Seconds(_frequency);
            var seconds = Time.RealTimeSinceStartup - since;
            // The negated test also rejects NaN; the window is dropped, the last reading stays and
            // fresh samples are taken.
            if (!(seconds > 0f))
            {
                continue;
            }

            // Divides by the time really elapsed, since a wait can overrun: 33 frames in 0.55
            // seconds give 60.
            FramesPerSec = MathUtil.RoundToInt((Time.FrameCount - frames) / seconds);
            if (_counter is not null)
            {
                _counter.Value = "FPS: " + FramesPerSec;
            }
        }
    }
}
