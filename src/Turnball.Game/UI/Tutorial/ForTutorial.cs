using System.Numerics;
using Turnball.Engine.Input;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Tutorial;

/// <summary>
/// Makes a hand picture follow the pointer, for recording the tutorial. Space stops the following
/// for good.
/// </summary>
public sealed class ForTutorial : Component
{
    public WidgetRect? handImage;
    public Canvas? canvas;
    public Vector2 offset = new(20f, 20f);
    public bool enabledP = true;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.IsKeyPressed(Key.Space))
        {
            // Running means enabled, so this always turns the following off.
            enabledP = !Enabled;
        }

        if (!enabledP || handImage is null || canvas is null)
        {
            return;
        }

        var local = UiSystem.ScreenToCanvas(canvas, input.PointerPosition) + offset;
        handImage.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
    }
}
