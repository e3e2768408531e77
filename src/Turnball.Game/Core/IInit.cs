namespace Turnball.Game.Core;

/// <summary>One-time set-up of a piece when its level is created (the start pose is recorded here).</summary>
public interface IInit
{
    void Init();
}
