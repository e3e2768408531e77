namespace Turnball.Game.Busters;

/// <summary>The power-up kinds; the numbers are stored in assets, so they never change.</summary>
public enum BusterAction
{
    BubbleGum = 0,
    SwapGoal = 1,
    MoveBallCenter = 2,
    MovePlayerCenter = 3,
    GhostPlayer = 4,
    BigBall = 5,
    PowerPlayer = 6,
    None = 7,
    ShowBotMoveDirection = 8,
    StunPlayer = 9,
}
