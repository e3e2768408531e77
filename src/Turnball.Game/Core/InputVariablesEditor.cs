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
}
