/*
 * Exposes the stored coin balance as a property and announces writes through a static event, which
 * a callback registered with StaticState empties.
 */
using Turnball.Engine.Core;
using Turnball.Game.Collectables;

namespace Turnball.Game.Services;

public sealed class StorageManager : StorageManagerBase
{
    static StorageManager()
    {
        StaticState.Register(static () => onCoinsAmountChanged = null);
    }

    /// <summary>Raised before a new coin balance is stored through <see cref="CoinsAmount"/>.</summary>
    public static event Action? onCoinsAmountChanged;

    public int CoinsAmount
    {
        get => GetCollectable(eCollectable.Coin);
        set
        {
            // Listeners reading CoinsAmount during this call still get the old balance.
            onCoinsAmountChanged?.Invoke();
            SetCollectable(eCollectable.Coin, value);
        }
    }
}
