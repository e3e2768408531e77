using System.Globalization;
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;

namespace Turnball.Game.Input;

/// <summary>
/// The screen measured once: resolution, dots per inch and the size in inches and centimetres. Input
/// divides pixels by <see cref="FinalDPI"/> so a drag means the same on every screen.
/// </summary>
public sealed class ScreenData
{
    /// <summary>What an unknown density is taken to be.</summary>
    public const float FallbackDpi = 320f;

    private readonly Func<ScreenInfo> _screen;
    private readonly Func<float> _deviceDensity;

    private Vector2 m_OriginalRes;
    private float m_OriginalDPI;
    private Vector2 m_ScreenSizeInch;
    private Vector2 m_ScreenSizeCm;
    private Vector2 m_ScalingVector = Vector2.One;
    private float m_Scaling = 1f;

    public float FinalDPI;

    /// <summary>Measures the running world's screen; the device density is the one the screen reports (0 = unknown).</summary>
    public ScreenData()
        : this(static () => World.Current?.Screen ?? new ScreenInfo(), null)
    {
    }

    /// <param name="screen">The screen to measure.</param>
    /// <param name="deviceDensity">The device's own density report (0 when it gives none); defaults to the screen's DPI.</param>
    public ScreenData(Func<ScreenInfo> screen, Func<float>? deviceDensity)
    {
        _screen = screen;
        _deviceDensity = deviceDensity ?? (() => _screen().Dpi);
    }

    internal Vector2 OriginalRes => m_OriginalRes;

    internal float OriginalDPI => m_OriginalDPI;

    public Vector2 ScreenSizeInch => m_ScreenSizeInch;

    public Vector2 ScreenSizeCm => m_ScreenSizeCm;

    public float Scaling => m_Scaling;

    public float ScreenDiagonalSizeInches
    {
        get
        {
            CalculateData(false);
            return m_ScreenSizeInch.Length();
        }
    }

    public void CalculateData(bool i_LogData)
    {
        var screen = _screen();
        m_OriginalRes = new Vector2(screen.Width, screen.Height);
        m_OriginalDPI = _deviceDensity();
        m_ScalingVector = Vector2.One;
        m_Scaling = (m_ScalingVector.X + m_ScalingVector.Y) * 0.5f;

        // The device report only says whether a density is known; the value used is the screen's.
        FinalDPI = m_OriginalDPI == 0f ? FallbackDpi : screen.Dpi / m_Scaling;
        if (!(FinalDPI > 0f) || !float.IsFinite(FinalDPI))
        {
            // A screen that claims a density but reports nonsense would divide every drag by zero.
            FinalDPI = FallbackDpi;
        }

        m_ScreenSizeInch = m_OriginalRes / FinalDPI;
        m_ScreenSizeCm = m_ScreenSizeInch * 2.54f;

        if (i_LogData)
        {
            Log.Error("Original Resolution - " + Vec(m_OriginalRes));
            Log.Error("Original DPI - " + Num(m_OriginalDPI));
            Log.Error("DPI - " + Num(FinalDPI));
            Log.Error("Size Inches - " + Vec(m_ScreenSizeInch));
            Log.Error("Size Cm - " + Vec(m_ScreenSizeCm));
            Log.Error("Scaling Vector - " + Vec(m_ScalingVector));
            Log.Error("Scaling - " + Num(m_Scaling));
        }
    }

    private static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string Vec(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00})");
}
