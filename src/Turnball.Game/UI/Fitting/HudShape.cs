namespace Turnball.Game.UI.Fitting;

/// <summary>How the HUD sits for the window's shape.</summary>
public enum HudShape
{
    /// <summary>As tall as wide or taller: the phone layout, the pitch standing up the screen.</summary>
    Portrait = 0,

    /// <summary>Wider than tall: the pitch lies across; the score table moves up into the top row, the bottom stays stacked.</summary>
    Wide = 1,

    /// <summary>Wide enough that the tip card, the start-turn button, the power-up and the power slider share one row under the pitch.</summary>
    WideOneRow = 2,
}
