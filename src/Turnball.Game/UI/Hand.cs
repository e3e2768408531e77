/*
 * Moves an image to the pointer each frame and acts out a click on each press. OnUpdate does the
 * work, using delegates that OnFirstFrame has stored. A press starts a punch on the scale and a
 * timer that raises onClick; when the punch completes, onPunched may schedule hide.
 */
using System.Numerics;
using Turnball.Engine.Input;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;

namespace Turnball.Game.UI;

/// <summary>
/// A pointer picture that follows the mouse and shrinks on each press, for recording the game:
/// S shows it, D hides it, V resets its scale.
/// </summary>
public sealed class Hand : Component
{
    public float m_ClickingTime = 0.25f;
    public bool m_HideOnClick;
    public Canvas? m_Canvas;
    public Image? m_Image;

    private Action? _raiseClick;
    private Action? _punched;
    private Action? _hide;

    /// <summary>Raised halfway through each press.</summary>
    public static event Action? onClick;

    static Hand()
    {
        // A static event outlives scene objects, so its subscribers are dropped through this
        // registered callback.
        Engine.Core.StaticState.Register(static () => onClick = null);
    }

    protected override void SetRefs() => m_Image = GetComponent<Image>();

    protected override void OnFirstFrame()
    {
        m_Canvas = World.FindByName("MainCanvas")?.GetComponent<Canvas>();
        _raiseClick = static () => onClick?.Invoke();
        _punched = onPunched;
        _hide = hide;
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (m_Image is null)
        {
            return;
        }

        if (input.IsKeyPressed(Key.S))
        {
            m_Image.Enabled = true;
        }

        if (input.IsKeyPressed(Key.D))
        {
            m_Image.Enabled = false;
        }

        var scale = m_Canvas is null ? 1f : m_Canvas.ScaleFactor;
        // Pointer pixels become canvas units: at scale factor 2, x = 960 gives 480.
        m_Image.WidgetRect.AnchoredPosition = input.PointerPosition / scale;

        // Tested after S and D, so a press in the same frame as D does nothing.
        if (input.PointerDown && m_Image.Enabled)
        {
            // With the default 0.25 this fires after 0.125 s.
            Tweens.DelayedCall(m_ClickingTime * 0.5f, _raiseClick!, realTime: true);
            Transform.PunchScale(new Vector3(-0.4f), m_ClickingTime, 1, 1f).OnComplete(_punched!);
        }

        if (input.IsKeyPressed(Key.V))
        {
            // Killed before the reset, or a running punch would overwrite the scale.
            Tweens.Kill(Transform);
            Transform.LocalScale = Vector3.One;
        }
    }

    private void onPunched()
    {
        if (m_HideOnClick)
        {
            Tweens.DelayedCall(0.35f, _hide!, realTime: true);
        }
    }

    private void hide()
    {
        if (m_Image is not null)
        {
            m_Image.Enabled = false;
        }
    }
}
