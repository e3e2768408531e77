namespace Turnball.Game.Core;

/// <summary>
/// Every tuning value of the game, loaded once from the resource root ("Config/GameConfig.json").
/// Components read a section through a private accessor at each use; nothing keeps copies.
/// </summary>
public sealed class GameConfig : GameConfigBase
{
    public InputVariablesEditor Input = new();
    public AudioVariablesEditor Audio = new();
    public CollectableVariablesEditor CollectableData = new();
    public PopupVariablesEditor Popup = new();
    public GamePlayVariablesEditor GamePlay = new();

    protected override void Validate()
    {
        var check = new ConfigCheck(this);

        // A section written as null in the file would crash every reader: fall back to its defaults.
        if (Input is null)
        {
            check.Report(nameof(Input), "is missing", "the defaults");
            Input = new InputVariablesEditor();
        }

        if (Audio is null)
        {
            check.Report(nameof(Audio), "is missing", "the defaults");
            Audio = new AudioVariablesEditor();
        }

        if (CollectableData is null)
        {
            check.Report(nameof(CollectableData), "is missing", "the defaults");
            CollectableData = new CollectableVariablesEditor();
        }

        if (Popup is null)
        {
            check.Report(nameof(Popup), "is missing", "the defaults");
            Popup = new PopupVariablesEditor();
        }

        if (GamePlay is null)
        {
            check.Report(nameof(GamePlay), "is missing", "the defaults");
            GamePlay = new GamePlayVariablesEditor();
        }

        GamePlay.Validate(check);
        Popup.m_FadeInTime = check.NotNegative("Popup.m_FadeInTime", Popup.m_FadeInTime, 0.5f);
        Popup.m_FadeOutTime = check.NotNegative("Popup.m_FadeOutTime", Popup.m_FadeOutTime, 0.3f);
        if (Input.Joystick is not null)
        {
            Input.Joystick.Radius = check.Positive("Input.Joystick.Radius", Input.Joystick.Radius, 120);
            Input.Joystick.HandleRadiusMultiplier = check.NotNegative("Input.Joystick.HandleRadiusMultiplier", Input.Joystick.HandleRadiusMultiplier, 0.25f);
        }
    }

    /// <summary>Runs the load-time checks again (tests and code-made configurations).</summary>
    internal void CheckValues() => Validate();
}
