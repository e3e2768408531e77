using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Util;

namespace Turnball.Content.UI;

/// <summary>
/// A shower of paper confetti over a screen, from the top down, each time the screen opens. The pieces
/// are made once with the screen; a piece "tumbles" by narrowing and widening as it falls.
/// </summary>
public sealed class ConfettiRain : Component
{
    /// <summary>How long the shower lasts, in real seconds (screens open on real time).</summary>
    public float Duration = 2.6f;

    public WidgetRect[] Pieces = [];

    private Vector2[] _velocity = [];
    private float[] _phase = [];
    private float[] _width = [];
    private FastRandom _random = new(1907);
    private float _time;

    private static readonly Color[] s_colours =
    [
        UiStyle.PlayerBlue, UiStyle.BotOrange, UiStyle.Gold, Color.FromHex("#3FC46A"), Color.FromHex("#F062A8"), Color.White,
    ];

    /// <summary>Adds a shower of <paramref name="count"/> pieces over <paramref name="parent"/>, which should fill the screen.</summary>
    public static ConfettiRain AddTo(Transform parent, int count)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiWidgets.Stretched("Confetti", parent);
        var rain = root.SceneObject.AddComponent<ConfettiRain>();
        rain.Pieces = new WidgetRect[count];
        for (var i = 0; i < count; i++)
        {
            var piece = UiWidgets.Rect("Piece " + i, root.Transform, Vector2.Zero, new Vector2(12f, 18f), new Vector2(0.5f, 1f));
            piece.SceneObject.AddComponent(new Image { Color = s_colours[i % s_colours.Length], CornerRadius = 2f, TakesPointer = false });
            rain.Pieces[i] = piece;
        }

        return rain;
    }

    protected override void OnClonedFrom(Component source)
    {
        _velocity = [];
        _random = new FastRandom(1907);
    }

    protected override void OnEnabled()
    {
        var n = Pieces.Length;
        if (Game.Services.Accessibility.ReducedMotion)
        {
            for (var i = 0; i < n; i++)
            {
                Pieces[i].SceneObject.SetActive(false);
            }

            _time = Duration + 1f;
            return;
        }

        if (_velocity.Length != n)
        {
            _velocity = new Vector2[n];
            _phase = new float[n];
            _width = new float[n];
        }

        // Start above the top edge at different heights, so they arrive over a second or so.
        for (var i = 0; i < n; i++)
        {
            _velocity[i] = new Vector2(_random.Range(-60f, 60f), -_random.Range(220f, 380f));
            _phase[i] = _random.Range(0f, MathF.Tau);
            _width[i] = _random.Range(9f, 15f);
            Pieces[i].AnchoredPosition = new Vector2(_random.Range(-280f, 280f), _random.Range(20f, 420f));
            Pieces[i].SceneObject.SetActive(true);
        }

        _time = 0f;
    }

    protected override void OnUpdate()
    {
        if (_time > Duration)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        _time += dt;
        var done = _time > Duration;
        for (var i = 0; i < Pieces.Length; i++)
        {
            var piece = Pieces[i];
            if (done)
            {
                piece.SceneObject.SetActive(false);
                continue;
            }

            _phase[i] += dt * 7f;
            var sway = MathF.Sin(_phase[i] * 0.5f) * 50f;
            piece.AnchoredPosition += new Vector2((_velocity[i].X + sway) * dt, _velocity[i].Y * dt);
            piece.SizeDelta = new Vector2(2f + (_width[i] * MathF.Abs(MathF.Cos(_phase[i]))), _width[i] * 1.4f);
        }
    }
}
