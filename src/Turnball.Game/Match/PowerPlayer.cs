/*
 * Switches a footballer's shot multiplier between two configured coefficients and keeps the
 * matching particle effect in step; ending a turn and resetting both go through the same switch
 * back to normal.
 */
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Match;

/// <summary>The shot multiplier of a footballer; the powered state lasts until the turn ends or the pitch resets.</summary>
public sealed class PowerPlayer : Component, IStop, IReset
{
    public ParticleEffect? _particleEffect;
    public float power;
    private bool _isPowered;

    public bool IsPowered => _isPowered;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void SetRefs() => _particleEffect = GetComponent<ParticleEffect>();

    public void SetPowerPlayer()
    {
        // A repeated call while powered leaves the running effect alone instead of starting it
        // again.
        if (_isPowered)
        {
            return;
        }

        power = gamePlay.coefPower;
        _particleEffect?.PlayParticle(TypeParticle.PowerPlayer, false);
        _isPowered = true;
    }

    public void SetPowerToNormal()
    {
        // Runs without checking the flag, so it also sets the normal coefficient on a piece that
        // was not powered.
        power = gamePlay.standartCoef;
        _particleEffect?.StopParticle(TypeParticle.PowerPlayer);
        _isPowered = false;
    }

    public void Stop() => SetPowerToNormal();

    public void Resets() => SetPowerToNormal();
}
