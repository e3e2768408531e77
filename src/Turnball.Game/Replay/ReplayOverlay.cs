using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI.Fitting;

namespace Turnball.Game.Replay;

/// <summary>
/// What a replay puts over the screen: dark bands over the HUD with the blinking "REPLAY" mark, a hint
/// of what a tap does, "SLOW MOTION" while the last turn plays slowly, a SKIP button for it, and under
/// them a screen-wide catch for taps, so nothing below is pressed while a replay shows.
/// </summary>
public sealed class ReplayOverlay : Component
{
    public const float FadeSeconds = 0.2f;

    public const string TurnHint = "Tap for slow motion";
    public const string SlowHint = "Tap for normal speed";
    public const string GoalHint = "Tap to skip";

    /// <summary>Band heights in canvas units that hold the mark over the slow-motion pill, and the hint over SKIP.</summary>
    public const float StackedTop = 160f;

    public const float StackedBottom = 230f;

    /// <summary>The child holding it all; active while a replay shows or fades.</summary>
    public SceneObject? _content;

    public WidgetGroup? _group;

    /// <summary>The screen-wide catch for taps.</summary>
    public Button? _catcher;

    public Button? _skip;

    public Text? _hint;

    public SceneObject? _slowMark;

    /// <summary>The red dot before "REPLAY", blinking.</summary>
    public Image? _dot;

    /// <summary>The HUD's layout: the bands cover what the HUD takes of the screen in its current shape.</summary>
    public HudLayout? _hud;

    public WidgetRect? _topBand;

    public WidgetRect? _bottomBand;

    private float _fittedTop = -1f;
    private float _fittedBottom = -1f;

    private Action? _onTap;
    private Action? _onSkip;
    private float _alpha;

    /// <summary>Whether the overlay shows (or is fading out).</summary>
    public bool IsShown => _content != null && _content.ActiveSelf;

    protected override void OnEnabled()
    {
        _onTap ??= OnTap;
        _onSkip ??= OnSkip;
        _catcher?.OnClick.AddListener(_onTap);
        _skip?.OnClick.AddListener(_onSkip);
        _alpha = 0f;
        _content?.SetActive(false);
    }

    protected override void OnDisabled()
    {
        _catcher?.OnClick.RemoveListener(_onTap!);
        _skip?.OnClick.RemoveListener(_onSkip!);
    }

    // After the frame's updates, so a replay started this frame is covered before the next press.
    protected override void OnAfterUpdate()
    {
        var replay = MatchReplay.IsInstanceNull ? null : MatchReplay.Instance;
        var kind = replay?.Playing ?? ReplayKind.None;
        var dt = Time.UnscaledDeltaTime;
        _alpha = Math.Clamp(_alpha + ((kind != ReplayKind.None ? dt : -dt) / FadeSeconds), 0f, 1f);
        var visible = kind != ReplayKind.None || _alpha > 0f;
        if (_content != null && _content.ActiveSelf != visible)
        {
            _content.SetActive(visible);
        }

        if (!visible)
        {
            return;
        }

        FitBands();

        if (_group != null)
        {
            _group.Alpha = _alpha;

            // Fading out, it no longer takes taps: the match is back.
            _group.Interactable = kind != ReplayKind.None;
            _group.BlocksPointer = kind != ReplayKind.None;
        }

        if (kind == ReplayKind.None)
        {
            return;
        }

        var slow = replay!.IsSlowMotion;
        SetText(_hint, kind == ReplayKind.Goal ? GoalHint : slow ? SlowHint : TurnHint);
        SetActive(_slowMark, kind == ReplayKind.Turn && slow);
        SetActive(_skip?.SceneObject, kind == ReplayKind.Turn);
        if (_dot != null)
        {
            _dot.Color = _dot.Color.WithAlpha(0.55f + (0.45f * MathF.Cos(Time.RealTimeSinceStartup * 5f)));
        }
    }

    /// <summary>
    /// The bands as high as the HUD's top and bottom rows in this window's shape; a band too low for its
    /// stack puts the slow-motion pill beside the mark and the hint beside SKIP.
    /// </summary>
    private void FitBands()
    {
        if (_hud == null || _topBand == null || _bottomBand == null)
        {
            return;
        }

        var (top, bottom) = _hud.BandsFor(World.Screen.Width, World.Screen.Height);
        if (top == _fittedTop && bottom == _fittedBottom)
        {
            return;
        }

        _fittedTop = top;
        _fittedBottom = bottom;
        _topBand.SizeDelta = new Vector2(0f, top);
        _bottomBand.SizeDelta = new Vector2(0f, bottom);
        var tallTop = top >= StackedTop;
        if (_slowMark?.GetComponent<WidgetRect>() is { } slow)
        {
            slow.AnchoredPosition = tallTop ? new Vector2(0f, -132f) : new Vector2(250f, -62f);
        }

        var tallBottom = bottom >= StackedBottom;
        if (_hint?.SceneObject.GetComponent<WidgetRect>() is { } hint)
        {
            hint.AnchoredPosition = tallBottom ? new Vector2(0f, 190f) : new Vector2(-370f, bottom * 0.5f);
        }

        if (_skip?.GetComponent<WidgetRect>() is { } skip)
        {
            skip.AnchoredPosition = new Vector2(0f, tallBottom ? 100f : bottom * 0.5f);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null && !ReferenceEquals(text.Value, value))
        {
            text.Value = value;
        }
    }

    private static void SetActive(SceneObject? so, bool active)
    {
        if (so != null && so.ActiveSelf != active)
        {
            so.SetActive(active);
        }
    }

    private void OnTap()
    {
        if (!MatchReplay.IsInstanceNull)
        {
            MatchReplay.Instance.Tap();
        }
    }

    private void OnSkip()
    {
        if (!MatchReplay.IsInstanceNull)
        {
            MatchReplay.Instance.Skip();
        }
    }
}
