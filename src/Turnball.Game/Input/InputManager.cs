/*
 * Turns pointer presses, pointer movement and touches into drag, pinch and joystick values,
 * offered both as properties and through static events. A press clears the last gesture, places
 * the joystick and records the start point; each physics step then measures the drag from there
 * until the release. Pinches are tracked apart from that, in the frame update, straight from the
 * touch list. Drags and pinches are measured in inches (pixels divided by FinalDPI), while press
 * and release events and the joystick's base stay in pixels. The screen metrics are calculated on
 * awake, because every conversion divides by them.
 */
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Input;

/// <summary>
/// Turns the player's touches into game-wide callbacks: press and release (forwarded by the touch
/// area's <see cref="InputHandler"/>), the drag since the press and since the last physics step in
/// inches, a two-finger pinch and the optional joystick.
/// </summary>
public class InputManager : Singleton<InputManager>
{
    static InputManager()
    {
        // Static events outlive the instance that raises them, so the registered action drops
        // their subscribers together. An event added to this class needs its line here too.
        StaticState.Register(static () =>
        {
            OnInputDown = null;
            OnInputUp = null;
            OnDrag = null;
            OnDragDelta = null;
            OnTouchZoom = null;
            OnTouchZoomDelta = null;
        });
    }

    public static event Action<Vector2>? OnInputDown;
    public static event Action<Vector2>? OnInputUp;
    public static event Action<Vector2>? OnDrag;
    public static event Action<Vector2>? OnDragDelta;
    public static event Action<float>? OnTouchZoom;
    public static event Action<float>? OnTouchZoomDelta;

    /// <summary>Write the screen metrics to the log when created.</summary>
    public bool LogScreenData;

    private ScreenData m_ScreenData = new();
    private bool m_IsInputDown;
    /// <summary>
    /// Where the press began and where the pointer was at the last step, both in inches. A press
    /// sets them to the same point, so the first delta counts from the press.
    /// </summary>
    private Vector3 m_InputDownPosNormalized;
    private Vector3 m_LastInputPosNormalized;
    private Vector2 m_DeltaDrag;
    private Vector2 m_Drag;
    /// <summary>
    /// Touches in inches: at the start of the pinch, at the last update and now. The first two are
    /// cleared and filled together, so they hold equally many touches and TrackPinch can index both
    /// after checking one.
    /// </summary>
    private readonly List<Touch> m_InitTouchListNormalized = new();
    private readonly List<Touch> m_LastTouchListNormalized = new();
    private readonly List<Touch> m_CurrTouchListNormalized = new();
    private float m_TouchZoom;
    private float m_TouchZoomDelta;
    private Vector2 m_JoystickDirection;
    /// <summary>
    /// The centre of the joystick's base in pixels, whereas the direction is a fraction of the
    /// radius, at most 1 long.
    /// </summary>
    private Vector2 m_JoystickPosition;
    private Vector2 m_JoystickHandleLocalPosition;

    public ScreenData ScreenData => m_ScreenData;

    public bool IsInputDown => m_IsInputDown;

    public Vector2 DeltaDrag => m_DeltaDrag;

    public Vector2 Drag => m_Drag;

    public float TouchZoom => m_TouchZoom;

    public float TouchZoomDelta => m_TouchZoomDelta;

    public Vector2 JoystickDirection => m_JoystickDirection;

    public Vector2 JoystickPosition => m_JoystickPosition;

    public Vector2 JoystickHandleLocalPosition => m_JoystickHandleLocalPosition;

    private Vector2 PointerPixels => World.Input.PointerPosition;

    public Vector3 m_MousePosNormalized
    {
        get
        {
            // 320 pixels at 160 per inch give 2 inches.
            var p = PointerPixels / m_ScreenData.FinalDPI;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public Vector2 m_JoystickPositionNormalized => m_JoystickPosition / m_ScreenData.FinalDPI;

    /// <summary>
    /// The inverse of CalculateJoystick: where the base has to stand for the finger's present place
    /// to give the present direction.
    /// </summary>
    public Vector2 m_JoystickPositionFromMousePosAndDirection =>
        PointerPixels - (m_JoystickDirection * Joystick.Radius * m_ScreenData.FinalDPI);

    private static InputVariablesEditor input => MatchConfig.Input;

    /// <summary>
    /// Falls back to default data when the configuration has no joystick section, so callers need
    /// no null check.
    /// </summary>
    private static GameConfigBase.InputVariablesEditorBase.JoystickData Joystick => input.Joystick ?? s_noJoystick;

    private static readonly GameConfigBase.InputVariablesEditorBase.JoystickData s_noJoystick = new();

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        m_ScreenData = new ScreenData();
        m_ScreenData.CalculateData(LogScreenData);
        ResetTouchLists();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        GameManager.onLevelStarted += OnLevelStarted;
        InputHandler.onPointerDown += OnPointerDown;
        InputHandler.onPointerUp += OnPointerUp;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GameManager.onLevelStarted -= OnLevelStarted;
        InputHandler.onPointerDown -= OnPointerDown;
        InputHandler.onPointerUp -= OnPointerUp;
    }

    private void OnLevelStarted()
    {
        m_JoystickDirection = Vector2.Zero;
        m_JoystickPosition = Vector2.Zero;
        m_JoystickHandleLocalPosition = Vector2.Zero;
        ResetValues();
    }

    private void OnPointerDown(Vector2 pixels)
    {
        ResetValues();
        ResetJoystick();
        m_IsInputDown = true;
        // Read from the same source as OnStep, not from the event's pixels, so a finger that has
        // not moved measures a drag of exactly zero.
        m_InputDownPosNormalized = m_LastInputPosNormalized = m_MousePosNormalized;
        // Raised last, so listeners already see the cleared drag and the newly placed joystick.
        OnInputDown?.Invoke(pixels);
    }

    private void OnPointerUp(Vector2 pixels)
    {
        ResetValues();
        ResetJoystick();
        m_IsInputDown = false;
        OnInputUp?.Invoke(pixels);
    }

    protected override void OnStep()
    {
        if (!m_IsInputDown)
        {
            return;
        }

        var q = m_MousePosNormalized;
        var sensitivity = input.DragSensitivity;
        m_Drag = new Vector2(q.X - m_InputDownPosNormalized.X, q.Y - m_InputDownPosNormalized.Y) * sensitivity;
        m_DeltaDrag = new Vector2(q.X - m_LastInputPosNormalized.X, q.Y - m_LastInputPosNormalized.Y) * sensitivity;
        // OnDrag repeats every step while the pointer is away from its start, even when held
        // still; OnDragDelta below needs movement since the last step.
        if (!IsZero(m_Drag))
        {
            OnDrag?.Invoke(m_Drag);
        }

        if (!IsZero(m_DeltaDrag))
        {
            OnDragDelta?.Invoke(m_DeltaDrag);
        }

        m_LastInputPosNormalized = q;
        if (input.IsUseJoystick)
        {
            CalculateJoystick();
        }
    }

    protected override void OnUpdate()
    {
        if (input.CalculateMultiTouch)
        {
            TrackPinch();
        }
    }

    private void TrackPinch()
    {
        var dpi = m_ScreenData.FinalDPI;
        var touches = World.Input.Touches;
        m_CurrTouchListNormalized.Clear();
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // Ended and cancelled touches are left out, so lifting a finger changes the count and
            // restarts the pinch below.
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
            {
                m_CurrTouchListNormalized.Add(t with { Position = t.Position / dpi });
            }
        }

        // A finger came or went, or a press or release emptied the starting list: the present
        // touches become the new baseline. Without this the distance would jump as fingers change.
        if (m_CurrTouchListNormalized.Count != m_InitTouchListNormalized.Count)
        {
            ResetTouchLists();
        }

        if (m_CurrTouchListNormalized.Count < 2)
        {
            return;
        }

        var cur = m_CurrTouchListNormalized;
        var init = m_InitTouchListNormalized;
        // The count can stay the same while one finger replaces another, so the ids must match
        // too. Only the first two touches make the pinch.
        if (init[0].FingerId == cur[0].FingerId && init[1].FingerId == cur[1].FingerId)
        {
            var now = Vector2.Distance(cur[0].Position, cur[1].Position);
            // Fingers that start 2 inches apart, reach 2.5 and are now at 2.75 give a zoom of 0.75
            // and a delta of 0.25. Closing them gives negative values.
            m_TouchZoom = now - Vector2.Distance(init[0].Position, init[1].Position);
            m_TouchZoomDelta = now - Vector2.Distance(m_LastTouchListNormalized[0].Position, m_LastTouchListNormalized[1].Position);
            m_LastTouchListNormalized.Clear();
            m_LastTouchListNormalized.AddRange(cur);
            // Fingers held still raise no event, nor does the update that has just taken a new
            // baseline.
            if (m_TouchZoomDelta == 0f)
            {
                return;
            }

            OnTouchZoom?.Invoke(m_TouchZoom);
            OnTouchZoomDelta?.Invoke(m_TouchZoomDelta);
        }
        else
        {
            ResetTouchLists();
        }
    }

    private void ResetTouchLists()
    {
        m_TouchZoom = 0f;
        m_TouchZoomDelta = 0f;
        m_InitTouchListNormalized.Clear();
        m_InitTouchListNormalized.AddRange(m_CurrTouchListNormalized);
        m_LastTouchListNormalized.Clear();
        m_LastTouchListNormalized.AddRange(m_CurrTouchListNormalized);
    }

    /// <summary>
    /// Leaves the current touches alone: with the starting list empty, the next TrackPinch sees a
    /// different count if fingers are still down and takes a new baseline.
    /// </summary>
    private void ResetValues()
    {
        m_DeltaDrag = Vector2.Zero;
        m_Drag = Vector2.Zero;
        m_InitTouchListNormalized.Clear();
        m_LastTouchListNormalized.Clear();
    }

    private void CalculateJoystick()
    {
        var joystick = Joystick;
        var dpi = m_ScreenData.FinalDPI;
        var mouse = m_MousePosNormalized;
        // Finger offset from the base as a fraction of the radius: at 200 pixels per inch and a
        // radius of 0.5, a finger 150 pixels to the right gives 1.5. That is cut to 1, and a base
        // that is not static moves to 100 pixels behind the finger.
        var d = (new Vector2(mouse.X, mouse.Y) - (m_JoystickPosition / dpi)) / joystick.Radius;
        m_JoystickDirection = d;
        if (d.Length() > 1f)
        {
            d = Vector2.Normalize(d);
            m_JoystickDirection = d;
            if (!joystick.IsStatic)
            {
                // The base follows the finger so the handle stays on the rim.
                m_JoystickPosition = PointerPixels - (d * joystick.Radius * dpi);
            }
        }

        m_JoystickHandleLocalPosition = m_JoystickDirection;
    }

    /// <summary>
    /// Runs on press and on release, and places the base around the pointer. With IsResetDirection
    /// the direction shrinks to nothing or nearly so; otherwise it is carried over whole.
    /// </summary>
    private void ResetJoystick()
    {
        if (!input.IsUseJoystick)
        {
            return;
        }

        var joystick = Joystick;
        var pointer = PointerPixels;
        if (joystick.IsResetDirection)
        {
            if (IsZero(m_JoystickDirection))
            {
                m_JoystickDirection = Vector2.Zero;
                m_JoystickPosition = m_JoystickHandleLocalPosition = pointer;
            }
            else
            {
                // Keep the old direction alive with almost no length, base just behind the finger.
                m_JoystickDirection = Vector2.Normalize(m_JoystickDirection) * 0.05f;
                // The offset is 0.05 of a pixel, so at 200 pixels per inch and a radius of 0.5 the
                // direction comes out 0.0005 long: hardly any push, yet still above IsZero's
                // limit, so its heading survives.
                m_JoystickPosition = m_JoystickHandleLocalPosition = pointer - m_JoystickDirection;
            }
        }
        else
        {
            m_JoystickPosition = pointer - (m_JoystickDirection * joystick.Radius * m_ScreenData.FinalDPI);
            m_JoystickHandleLocalPosition = m_JoystickDirection;
        }

        // Derives direction and handle again from the base just placed, which also replaces the
        // pixel position the handle was given above.
        CalculateJoystick();
    }

    /// <summary>
    /// Counts as zero anything shorter than about 0.00001, compared squared to spare the root.
    /// </summary>
    private static bool IsZero(Vector2 v) => (v - Vector2.Zero).LengthSquared() < 9.99999944e-11f;
}
