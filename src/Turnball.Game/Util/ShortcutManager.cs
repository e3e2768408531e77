using Turnball.Engine.Scene;

namespace Turnball.Game.Util;

/// <summary>A placeholder holder for shortcut bindings; it carries no behaviour of its own.</summary>
public sealed class ShortcutManager : Component
{
}
