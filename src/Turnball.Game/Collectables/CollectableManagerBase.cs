/*
 * Collects the child wallets into an array when references are set, and answers lookups by
 * scanning that array for the requested kind.
 */
using Turnball.Engine.Logging;
using Turnball.Game.Core;

namespace Turnball.Game.Collectables;

/// <summary>Finds the wallet of a kind of collectable among its children.</summary>
public class CollectableManagerBase : Singleton<CollectableManager>
{
    public CollectableWallet[] m_CollectableWallets = [];

    protected override void SetRefs()
    {
        base.SetRefs();
        setRefs();
    }

    protected virtual void setRefs()
    {
        m_CollectableWallets = GetComponentsInChildren<CollectableWallet>().ToArray();
    }

    /// <summary>
    /// The first match in array order wins, so a second wallet of the same kind is never returned;
    /// no match logs an error and gives null.
    /// </summary>
    public CollectableWallet? GetWallet(eCollectable collectable)
    {
        foreach (var wallet in m_CollectableWallets)
        {
            if (wallet != null && wallet.CollectableType == collectable)
            {
                return wallet;
            }
        }

        Log.Error("Collectable wallet wasn't found!");
        return null;
    }
}
