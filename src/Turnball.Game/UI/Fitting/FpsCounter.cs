using Turnball.Engine.Core;
using Turnball.Engine.Scene;

namespace Turnball.Game.UI.Fitting;

/// <summary>The frame rate averaged over the last <see cref="_frameRange"/> frames.</summary>
public sealed class FpsCounter : Component
{
    public int _frameRange = 60;

    /// <summary>Also asks the window for <see cref="_frameRange"/> frames a second.</summary>
    public bool _setFrameRate;

    private int[]? _fpsBuffer;
    private int _fpsBufferIndex;

    public int AverageFPS { get; private set; }

    protected override void OnCreated()
    {
        if (_setFrameRate)
        {
            Time.TargetFrameRate = _frameRange;
        }
    }

    protected override void OnUpdate()
    {
        var range = Math.Max(1, _frameRange);
        if (_fpsBuffer is null || _fpsBuffer.Length != range)
        {
            _fpsBuffer = new int[range];
            _fpsBufferIndex = 0;
        }

        var delta = Time.UnscaledDeltaTime;

        // A frame of no length has no rate; it would only poison the average.
        if (!(delta > 0f))
        {
            return;
        }

        _fpsBuffer[_fpsBufferIndex] = (int)Math.Min(1f / delta, int.MaxValue / 2);
        _fpsBufferIndex++;
        if (_fpsBufferIndex >= range)
        {
            _fpsBufferIndex = 0;
        }

        long sum = 0;
        for (var i = 0; i < _fpsBuffer.Length; i++)
        {
            sum += _fpsBuffer[i];
        }

        AverageFPS = (int)(sum / _fpsBuffer.Length);
    }
}
