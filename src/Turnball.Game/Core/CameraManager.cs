using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Core;

/// <summary>Holds the scene's camera for content that wants it; the game itself uses the main camera directly.</summary>
public sealed class CameraManager : Component
{
    public Camera? _mainCamera;

    public Camera? MainCamera => _mainCamera;

    /// <summary>Fills the camera from the descendant named "Main Camera" (content calls it when it builds the scene).</summary>
    internal void setRef() => _mainCamera = Transform.FindDeepChild<Camera>("Main Camera");
}
