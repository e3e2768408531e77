using Turnball.Engine.Mathx;

namespace Turnball.Game.UI.Fitting;

/// <summary>The colour the frame-rate label takes at or above <see cref="MinFPS"/>.</summary>
public struct FPSColor
{
    public Color Color;
    public int MinFPS;

    public FPSColor(Color color, int minFps)
    {
        Color = color;
        MinFPS = minFps;
    }
}
