using System.Numerics;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;

namespace Turnball.Game.Tests.Busters;

/// <summary>
/// The whole game scene on level 4 (two footballers, two bots), headless, one physics step per frame,
/// kicked off and waiting for the first turn.
/// </summary>
internal sealed class BusterScene : IDisposable
{
    public const int LevelNumber = 4;

    public BusterScene(int width = 540, int height = 960)
    {
        Host = new HeadlessHost { FrameLength = 0.02f };
        Host.World.Screen.Resize(width, height);
        // A seed whose gifts land clear of the pieces, so none is taken before a test takes it.
        GameScene.Build(Host.World, new GameOptions { Level = LevelNumber, Seed = 1 });
        Host.Step(3);

        // As after the play tap: the start popup goes (which starts the level) and the in-game one opens.
        PopupManager.Instance.GetComponentInChildren<Popup_LevelStart>(true)!.Close(true);
        PopupManager.Instance.Open<Popup_Game>();
        Host.StepSeconds(1f);
    }

    public HeadlessHost Host { get; }

    public Level Level => LevelManager.Instance.CurrentLevel!;

    public BusterGiftSpawner Spawner => Level.busterGiftSpawner!;

    public BusterActionManager Actions => Level.GetComponent<BusterActionManager>()!;

    public SoftBall Ball => Level.GetComponentInChildren<SoftBall>()!;

    public FootBallPlayer Footballer(int i) => Level.GetComponentsInChildren<FootBallPlayer>()[i];

    public Bot Bot(int i) => Level.GetComponentsInChildren<Bot>()[i];

    public GamePlayVariablesEditor GamePlay => GameConfig.Instance!.GamePlay;

    /// <summary>Holds the power-up and presses the power-up button's event.</summary>
    public void Use(BusterAction action)
    {
        Spawner.GiveBuster(action);
        BusterActionManager.OnUseBuster?.Invoke();
    }

    /// <summary>A tap on the screen over a world point.</summary>
    public void TapAt(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        Host.QueueTap(new Vector2(p.X, p.Y));
        Host.FlushInput();
        Host.Step(1);
    }

    /// <summary>A point of bare grass, clear of every piece.</summary>
    public Vector3 OpenGrass => Level.Transform.TransformPoint(new Vector3(-2.5f, 0f, 0.8f));

    /// <summary>Against a friend, up to <paramref name="step"/> of the first turn (the start popup is already gone).</summary>
    public void PlayFriendTo(FriendStep step)
    {
        FriendMatch.Instance.ChooseOpponent(Opponent.Friend, store: false);
        GameManager.Instance.StartLevel();
        if (step >= FriendStep.PlayerTwoCover)
        {
            FriendMatch.Instance.Done();
        }

        if (step >= FriendStep.PlayerTwoAims)
        {
            FriendMatch.Instance.Ready();
        }

        if (step >= FriendStep.ReadyCover)
        {
            FriendMatch.Instance.Done();
        }

        Host.Step(1);
        Assert.Equal(step, FriendMatch.CurrentStep);
    }

    public void EndTurn()
    {
        GameManager.Instance.LevelStop();
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}
