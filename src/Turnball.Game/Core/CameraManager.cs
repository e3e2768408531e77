using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Core;

/// <summary>Holds the scene's camera for content that wants it; the game itself uses the main camera directly.</summary>
public sealed class CameraManager : Component
{
    public Camera? _mainCamera;

    public Camera? MainCamera => _mainCamera;

    /// <summary>Fills the camera from the descendant named "Main Camera". Nothing calls it: the scene stores the camera itself.</summary>
    internal void setRef() => _mainCamera = Transform.FindDeepChild<Camera>("Main Camera");
}
