using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;

namespace Turnball.Game.UI;

/// <summary>Against a friend, whose aim step it is, in that player's colour ("PLAYER 1" blue, "PLAYER 2" orange).</summary>
public sealed class FriendTurnLabel : Component
{
    public const string PlayerOne = "PLAYER 1";
    public const string PlayerTwo = "PLAYER 2";

    /// <summary>The pill shown during an aim step (a child, so this component keeps listening while it hides).</summary>
    public SceneObject? _pill;
    public Image? _back;
    public Text? _text;
    public Color _playerOne = Color.White;
    public Color _playerTwo = Color.White;

    private Action? _refresh;

    protected override void OnEnabled()
    {
        _refresh ??= Refresh;
        FriendMatch.onStepChanged += _refresh;
        Refresh();
    }

    protected override void OnDisabled() => FriendMatch.onStepChanged -= _refresh;

    private void Refresh()
    {
        var step = FriendMatch.CurrentStep;
        var two = FriendMatch.IsAimStep(step) && FriendMatch.AimingSide == GoalGateType.Bot;
        _pill?.SetActive(FriendMatch.IsAimStep(step));
        if (_back is not null)
        {
            _back.Color = two ? _playerTwo : _playerOne;
        }

        if (_text is not null)
        {
            _text.Value = two ? PlayerTwo : PlayerOne;
        }
    }
}
