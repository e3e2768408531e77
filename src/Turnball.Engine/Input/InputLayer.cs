namespace Turnball.Engine.Input;

/// <summary>Where a source sits in the input stack; higher layers are read later and write over lower ones.</summary>
public enum InputLayer
{
    /// <summary>The player's mouse, touches and keys.</summary>
    Device,

    /// <summary>Scripted input: a test's queued frames, a scenario's pointer.</summary>
    Script,

    /// <summary>The game playing itself.</summary>
    SelfPlay,
}
