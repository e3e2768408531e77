/*
 * Runs the on-screen joystick in a small scene made by hand and checks both the numbers
 * InputManager reports and the ring JoystickUI shows for them. Build fills the registered
 * GameConfig and then creates the input objects and the canvas, so a test calls it before it
 * touches _input, _touch or _ui. Pointer moves go through the host's input queue, while presses
 * and releases are direct calls on InputHandler. AssetDatabase is reached statically, and xUnit
 * runs classes of one collection one after another, so these tests do not overlap with others that
 * register a config there.
 */
using System.Numerics;
using Turnball.Engine.Assets;
using Turnball.Engine.Hosting;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Input;
using Turnball.Game.Input.Joystick;

namespace Turnball.Game.Tests.Input.Joystick;

/// <summary>The joystick as the player meets it: the input manager's direction and base, and the ring drawn over them.</summary>
[Collection("World")]
public sealed class JoystickTests : IDisposable
{
    private const float Dpi = 320f;

    // Half an inch: 160 pixels on this screen.
    private const float Radius = 0.5f;

    private readonly HeadlessHost _host = new();
    private readonly GameConfig _config = new() { Name = "GameConfig" };
    private InputManager _input = null!;
    private InputHandler _touch = null!;
    private JoystickUI _ui = null!;
    private CanvasScaler _scaler = null!;

    public JoystickTests()
    {
        // The screen has the same size as the scaler's reference resolution, so one canvas unit is
        // one pixel and anchored positions can be compared directly with pointer positions.
        _host.World.Screen.Resize(1080, 1920);
        _host.World.Screen.Dpi = Dpi;
        AssetDatabase.Register(_config);
    }

    public void Dispose() => _host.Dispose();

    private void Build(bool useJoystick = true, bool isStatic = false, bool resetDirection = false, bool showVisuals = true)
    {
        // The settings are written before the scene is built, so the components find them in place
        // from their first frame.
        _config.Input.IsUseJoystick = useJoystick;
        _config.Input.Joystick = new GameConfigBase.InputVariablesEditorBase.JoystickData
        {
            IsStatic = isStatic,
            IsResetDirection = resetDirection,
            IsShowVisuals = showVisuals,
            Radius = Radius,
        };
        _host.Build(_ =>
        {
            _input = new SceneObject("Input").AddComponent<InputManager>();
            _touch = new SceneObject("TouchArea").AddComponent<InputHandler>();

            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            _scaler = canvas.AddComponent<CanvasScaler>();
            _scaler.ReferenceResolution = new Vector2(1080, 1920);
            var joystick = new SceneObject("Joystick", canvas.Transform);
            joystick.AddComponent<WidgetRect>().Stretch();
            var outline = new SceneObject("Outline", joystick.Transform);
            var outlineRect = outline.AddComponent<WidgetRect>();
            // With both anchors at the parent's zero corner, AnchoredPosition counts from the same
            // origin as the pointer's pixels.
            outlineRect.AnchorMin = outlineRect.AnchorMax = Vector2.Zero;
            outline.AddComponent<Image>();
            new SceneObject("Handle", outline.Transform).AddComponent<Image>();
            // Added last, when Outline and Handle already exist below it; nothing here assigns the
            // m_JoystickOutline and m_JoystickHandle that the tests read.
            _ui = joystick.AddComponent<JoystickUI>();
        });
    }

    private void Press(Vector2 p)
    {
        // The pointer has to be at the point before the press, because PointerDown bypasses the
        // queue and would otherwise disagree with the pointer position held by the input.
        MovePointer(p);
        _touch.PointerDown(p);
    }

    private void MovePointer(Vector2 p)
    {
        _host.QueueMove(p);
        _host.FlushInput();
    }

    private void Drag(Vector2 p)
    {
        MovePointer(p);
        _host.Step(2);
    }

    /// <summary>
    /// The finger travels 900 pixels and the radius is 0.5 * 320 = 160. A static base stays at x =
    /// 100, while a free one trails the finger by one radius and ends at 1000 - 160 = 840.
    /// </summary>
    [Theory]
    [InlineData(true, 100f)]
    [InlineData(false, 1000f - 160f)]
    public void FingerFarOutsideTheRadiusGivesAUnitDirectionAndDragsTheBaseUnlessStatic(bool isStatic, float expectedBaseX)
    {
        Build(isStatic: isStatic);
        Press(new Vector2(100, 300));
        Assert.Equal(new Vector2(100, 300), _input.JoystickPosition);

        // More than five radii to the right.
        Drag(new Vector2(1000, 300));

        Assert.Equal(1f, _input.JoystickDirection.Length(), 5);
        Assert.Equal(1f, _input.JoystickDirection.X, 5);
        Assert.Equal(new Vector2(expectedBaseX, 300), _input.JoystickPosition);
    }

    [Fact]
    public void ResetDirectionKeepsTheOldDirectionWithTheBaseJustBehindTheFingerOnTheNextPress()
    {
        Build(resetDirection: true);
        Press(new Vector2(100, 300));
        Drag(new Vector2(1000, 300));
        Assert.Equal(Vector2.UnitX, _input.JoystickDirection);

        // The release already shrinks the direction to almost nothing, but it still points right.
        _touch.PointerUp(new Vector2(1000, 300));
        Assert.True(_input.JoystickDirection.X > 0f);
        Assert.Equal(0f, _input.JoystickDirection.Y, 4);

        Press(new Vector2(500, 800));

        // The new base lies 0.05 pixels from the finger, against the kept direction, so the
        // joystick points right before the finger has moved at all.
        Assert.Equal(500f - 0.05f, _input.JoystickPosition.X, 4);
        Assert.Equal(800f, _input.JoystickPosition.Y, 4);
        Assert.True(_input.JoystickDirection.X > 0f);
    }

    [Fact]
    public void HandleSitsAtTheCentreWhenStillAndOnTheRimAtFullTilt()
    {
        Build(isStatic: true);
        var outline = _ui.m_JoystickOutline!.WidgetRect;
        var handle = _ui.m_JoystickHandle!.WidgetRect;

        Press(new Vector2(300, 300));
        _host.Step();
        Assert.True(outline.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
        Assert.Equal(new Vector2(300, 300), outline.AnchoredPosition);

        Drag(new Vector2(1000, 300));
        // Half the outline's height is the ring's radius, so the handle's centre lies on the rim
        // and not inside it.
        Assert.Equal(outline.Height * 0.5f, handle.AnchoredPosition.X, 3);
        Assert.Equal(0f, handle.AnchoredPosition.Y, 3);

        // The ring is drawn two radii across in inches: 320 px on this screen.
        Assert.Equal(2f * Radius * Dpi, outline.ScreenRect.Width, 1);

        _touch.PointerUp(new Vector2(1000, 300));
        Assert.False(outline.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MatchWeightChangeResizesOutlineAndHandleOnTheNextFrame()
    {
        // A square screen differs from the 1080 x 1920 reference in height alone, so moving the
        // match weight from width to height changes the canvas scale.
        _host.World.Screen.Resize(1080, 1080);
        Build();
        var outline = _ui.m_JoystickOutline!.WidgetRect;
        var handle = _ui.m_JoystickHandle!.WidgetRect;
        Assert.Equal(1080f, outline.Width, 3);

        _scaler.MatchWidthOrHeight = 1f;
        _host.Step();

        // Matched by height the scale is 1080 / 1920 = 0.5625, which makes the canvas 1080 /
        // 0.5625 = 1920 units wide. The outline takes that width and the handle a quarter of it,
        // without any press.
        Assert.Equal(1920f, outline.Width, 3);
        Assert.Equal(1920f * 0.25f, handle.Width, 3);
    }

    /// <summary>
    /// Either switch alone is enough to hide the joystick, and a press must not bring it back.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void SwitchedOffJoystickStaysHidden(bool useJoystick, bool showVisuals)
    {
        Build(useJoystick: useJoystick, showVisuals: showVisuals);

        Assert.False(_ui.SceneObject.ActiveSelf);
        Press(new Vector2(300, 300));
        _host.Step();
        Assert.False(_ui.SceneObject.ActiveSelf);
    }
}
