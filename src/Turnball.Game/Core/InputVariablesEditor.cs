namespace Turnball.Game.Core;

public sealed class InputVariablesEditor : GameConfigBase.InputVariablesEditorBase
{
    /// <summary>Real seconds an arrow key is held before it repeats, and between repeats.</summary>
    public float keyRepeatDelay = 0.35f;
    public float keyRepeatInterval = 0.05f;

    /// <summary>Degrees one press of Left or Right turns the aim, and with Shift held.</summary>
    public float keyFineTurnDegrees = 1;
    public float keyCoarseTurnDegrees = 5;

    /// <summary>Presses of Up (or wheel notches) from no power to full, and the power of the first key aim of a footballer Tab picked out.</summary>
    public int keyPowerSteps = 20;
    public float keyFirstAimShare = 0.5f;

    /// <summary>Presses of Left or Right that take a screen's slider from one end to the other.</summary>
    public int KeySliderSteps = 20;

    /// <summary>The focus ring's line and its gap from the control, in canvas units.</summary>
    public float FocusRingWidth = 5f;

    public float FocusRingGap = 6f;

    /// <summary>Seconds the "Sound off" / "Sound on" note shows after M.</summary>
    public float MuteNoteSeconds = 1.5f;

    /// <summary>How far a stick must lean (of its full throw) before it aims or moves anything.</summary>
    public float PadStickDeadZone = 0.25f;

    /// <summary>How far a trigger must be pulled before it changes the power.</summary>
    public float PadTriggerDeadZone = 0.15f;

    /// <summary>Degrees a second the right stick, fully over, turns the aim.</summary>
    public float PadTurnDegreesPerSecond = 40f;

    /// <summary>Power steps a second a fully pulled trigger adds or takes away.</summary>
    public float PadPowerStepsPerSecond = 12f;

    /// <summary>Screen heights a second the power-up target cursor crosses with the stick fully over.</summary>
    public float PadCursorSpeed = 0.9f;

    /// <summary>Rumble of a heavy moment (a goal) and a light one (the launch), 0 to 1, and how long it lasts.</summary>
    public float PadRumbleHeavy = 0.8f;

    public float PadRumbleLight = 0.35f;

    public float PadRumbleSeconds = 0.25f;

    /// <summary>Checks the keyboard and pad values (bounds, as every field of the configuration is checked).</summary>
    internal void CheckKeysAndPads(ConfigCheck check, InputVariablesEditor shipped)
    {
        KeySliderSteps = check.Range("Input.KeySliderSteps", KeySliderSteps, 2, 100, shipped.KeySliderSteps);
        FocusRingWidth = check.Range("Input.FocusRingWidth", FocusRingWidth, 1f, 20f, shipped.FocusRingWidth);
        FocusRingGap = check.Range("Input.FocusRingGap", FocusRingGap, 0f, 30f, shipped.FocusRingGap);
        MuteNoteSeconds = check.Range("Input.MuteNoteSeconds", MuteNoteSeconds, 0.3f, 10f, shipped.MuteNoteSeconds);
        PadStickDeadZone = check.Range("Input.PadStickDeadZone", PadStickDeadZone, 0f, 0.9f, shipped.PadStickDeadZone);
        PadTriggerDeadZone = check.Range("Input.PadTriggerDeadZone", PadTriggerDeadZone, 0f, 0.9f, shipped.PadTriggerDeadZone);
        PadTurnDegreesPerSecond = check.Range("Input.PadTurnDegreesPerSecond", PadTurnDegreesPerSecond, 1f, 360f, shipped.PadTurnDegreesPerSecond);
        PadPowerStepsPerSecond = check.Range("Input.PadPowerStepsPerSecond", PadPowerStepsPerSecond, 1f, 60f, shipped.PadPowerStepsPerSecond);
        PadCursorSpeed = check.Range("Input.PadCursorSpeed", PadCursorSpeed, 0.1f, 5f, shipped.PadCursorSpeed);
        PadRumbleHeavy = check.Range("Input.PadRumbleHeavy", PadRumbleHeavy, 0f, 1f, shipped.PadRumbleHeavy);
        PadRumbleLight = check.Range("Input.PadRumbleLight", PadRumbleLight, 0f, 1f, shipped.PadRumbleLight);
        PadRumbleSeconds = check.Range("Input.PadRumbleSeconds", PadRumbleSeconds, 0.05f, 2f, shipped.PadRumbleSeconds);
    }
}
