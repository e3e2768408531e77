using System.Text.Json.Serialization;
using Turnball.Engine.Assets;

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
    public NetworkVariablesEditor Network = new();

    protected override void Validate() => CheckAll(new ConfigCheck(this));

    /// <summary>
    /// The values a tuning file set (by path, "GamePlay.forcePower"), since the game started; the tuning
    /// panel saves these and its own changes when they differ from the shipped values.
    /// </summary>
    [JsonIgnore]
    public HashSet<string> Tuned { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads a player's tuning file over these values and checks them as the shipped file is checked: a
    /// bad value is reported with the file's line and field and the shipped value is used.
    /// </summary>
    /// <param name="shownAs">How messages name the file ("tuning.json").</param>
    public void ReadTuning(string path, string shownAs)
    {
        var set = AssetDatabase.ReadOver(this, path, shownAs, () => CheckAll(new ConfigCheck(this)));
        Tuned.UnionWith(set);
    }

    /// <summary>Runs the value checks of a shipped copy with <paramref name="check"/> listening (bounds, ordered pairs).</summary>
    internal static void Survey(Func<GameConfig, ConfigCheck> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var copy = AssetDatabase.ShippedCopy(typeof(GameConfig)) as GameConfig ?? new GameConfig();
        copy.CheckAll(check(copy));
    }

    private void CheckAll(ConfigCheck check)
    {
        if (SourcePath is null && !IsShippedCopy)
        {
            // Made in code (tests, tools): its values are its maker's own; only a missing section is mended.
            Input ??= new InputVariablesEditor();
            Audio ??= new AudioVariablesEditor();
            CollectableData ??= new CollectableVariablesEditor();
            Popup ??= new PopupVariablesEditor();
            GamePlay ??= new GamePlayVariablesEditor();
            Network ??= new NetworkVariablesEditor();
            return;
        }

        var shipped = check.Shipped<GameConfig>();

        // A section written as null in the file would crash every reader: the shipped one stands in.
        if (Input is null)
        {
            check.Report(nameof(Input), "is missing", check.KeptWhole(nameof(Input)));
            Input = shipped.Input;
        }

        if (Audio is null)
        {
            check.Report(nameof(Audio), "is missing", check.KeptWhole(nameof(Audio)));
            Audio = shipped.Audio;
        }

        if (CollectableData is null)
        {
            check.Report(nameof(CollectableData), "is missing", check.KeptWhole(nameof(CollectableData)));
            CollectableData = shipped.CollectableData;
        }

        if (Popup is null)
        {
            check.Report(nameof(Popup), "is missing", check.KeptWhole(nameof(Popup)));
            Popup = shipped.Popup;
        }

        if (GamePlay is null)
        {
            check.Report(nameof(GamePlay), "is missing", check.KeptWhole(nameof(GamePlay)));
            GamePlay = shipped.GamePlay;
        }

        if (Network is null)
        {
            check.Report(nameof(Network), "is missing", check.KeptWhole(nameof(Network)));
            Network = shipped.Network ?? new NetworkVariablesEditor();
        }

        GamePlay.Validate(check, shipped.GamePlay);
        Network.Validate(check, shipped.Network ?? new NetworkVariablesEditor());
        Popup.m_FadeInTime = check.Range("Popup.m_FadeInTime", Popup.m_FadeInTime, 0f, 5f, shipped.Popup.m_FadeInTime);
        Popup.m_FadeOutTime = check.Range("Popup.m_FadeOutTime", Popup.m_FadeOutTime, 0f, 5f, shipped.Popup.m_FadeOutTime);
        Popup.levelNameMaxShown = check.Range("Popup.levelNameMaxShown", Popup.levelNameMaxShown, 4, 64, shipped.Popup.levelNameMaxShown);
        Popup.tipCardSeconds = check.Range("Popup.tipCardSeconds", Popup.tipCardSeconds, 0f, 30f, shipped.Popup.tipCardSeconds);
        if (Popup.SettingIconColor is { } colours)
        {
            var shippedColours = shipped.Popup.SettingIconColor ?? new PopupVariablesEditor.SettingColor();
            colours.OnIconColor = check.Colour("Popup.SettingIconColor.OnIconColor", colours.OnIconColor, shippedColours.OnIconColor);
            colours.OffIconColor = check.Colour("Popup.SettingIconColor.OffIconColor", colours.OffIconColor, shippedColours.OffIconColor);
        }

        Input.DragSensitivity = check.Range("Input.DragSensitivity", Input.DragSensitivity, -10f, 10f, shipped.Input.DragSensitivity);
        Input.keyRepeatDelay = check.Range("Input.keyRepeatDelay", Input.keyRepeatDelay, 0.05f, 2f, shipped.Input.keyRepeatDelay);
        Input.keyRepeatInterval = check.Range("Input.keyRepeatInterval", Input.keyRepeatInterval, 0.01f, 1f, shipped.Input.keyRepeatInterval);
        Input.keyFineTurnDegrees = check.Range("Input.keyFineTurnDegrees", Input.keyFineTurnDegrees, 0.1f, 45f, shipped.Input.keyFineTurnDegrees);
        Input.keyCoarseTurnDegrees = check.Range("Input.keyCoarseTurnDegrees", Input.keyCoarseTurnDegrees, 0.1f, 90f, shipped.Input.keyCoarseTurnDegrees);
        Input.keyPowerSteps = check.Range("Input.keyPowerSteps", Input.keyPowerSteps, 1, 200, shipped.Input.keyPowerSteps);
        Input.keyFirstAimShare = check.Range("Input.keyFirstAimShare", Input.keyFirstAimShare, 0f, 1f, shipped.Input.keyFirstAimShare);
        Input.CheckKeysAndPads(check, shipped.Input);
        if (Input.Joystick is { } joystick)
        {
            var shippedJoystick = shipped.Input.Joystick ?? new InputVariablesEditor.JoystickData();
            joystick.Radius = check.Range("Input.Joystick.Radius", joystick.Radius, 0.01f, 500f, shippedJoystick.Radius);
            joystick.HandleRadiusMultiplier = check.Range("Input.Joystick.HandleRadiusMultiplier", joystick.HandleRadiusMultiplier, 0f, 5f, shippedJoystick.HandleRadiusMultiplier);
        }
    }

    /// <summary>Runs the load-time checks again (tests and code-made configurations).</summary>
    internal void CheckValues() => Validate();
}
