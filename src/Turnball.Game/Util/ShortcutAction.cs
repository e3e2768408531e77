using Turnball.Engine.Input;

namespace Turnball.Game.Util;

/// <summary>A key bound to an action (for debug and content shortcuts).</summary>
public sealed class ShortcutAction
{
    public Key m_KeyCode;
    public Action? m_Action;

    public Key KeyCode => m_KeyCode;

    public void DoAction() => m_Action?.Invoke();
}
