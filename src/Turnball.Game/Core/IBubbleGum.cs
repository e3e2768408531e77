namespace Turnball.Game.Core;

/// <summary>A piece held by a bubble-gum patch; called every physics step while it is inside.</summary>
public interface IBubbleGum
{
    void StateOnBubbleGum();
}
