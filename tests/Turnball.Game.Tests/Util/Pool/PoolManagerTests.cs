/*
 * Checks a pool that hands out scene components and takes them back. The constructor builds a
 * template, three coins and the pool, and by the time a test starts the pool has parked those
 * coins under itself. Tests take coins with GetPoolable, give them back with Return, and follow
 * WaitingCount and each coin's parent and active state. Waiting coins come out last in, first out,
 * and a copy is made once none are left.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Game.Util.Pool;

namespace Turnball.Game.Tests.Util.Pool;

[Collection("World")]
public sealed class PoolManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private CoinPool _pool = null!;
    private Coin[] _raw = null!;

    public PoolManagerTests()
    {
        _host.Build(_ =>
        {
            var template = new SceneObject("CoinTemplate").AddComponent<Coin>();
            _raw = new[] { new SceneObject("Coin1").AddComponent<Coin>(), new SceneObject("Coin2").AddComponent<Coin>(), new SceneObject("Coin3").AddComponent<Coin>() };
            _pool = new SceneObject("Pool").AddComponent<CoinPool>();
            // The template and the coins have to be set inside the Build callback, before the pool
            // starts and parks them.
            _pool.m_PreafabPoolable = template;
            _pool.m_RawPoolables = _raw;
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SceneInstancesAreParkedUnderThePoolWhenItStarts()
    {
        Assert.Equal(3, _pool.WaitingCount);
        Assert.All(_raw, c =>
        {
            Assert.False(c.SceneObject.ActiveSelf);
            Assert.Same(_pool.Transform, c.Transform.Parent);
        });
    }

    [Fact]
    public void LastReturnedIsHandedOutFirstAndADoubleReturnCountsOnce()
    {
        var taken = new[] { _pool.GetPoolable()!, _pool.GetPoolable()!, _pool.GetPoolable()! };
        foreach (var c in taken)
        {
            c.SceneObject.SetActive(true);
        }

        taken[0].Return();
        taken[1].Return();
        taken[2].Return();
        // A second return of the same coin must not store it twice, or two takers would be given
        // one object.
        taken[2].Return();
        Assert.Equal(3, _pool.WaitingCount);

        Assert.Same(taken[2], _pool.GetPoolable());
        Assert.Same(taken[1], _pool.GetPoolable());
        Assert.Same(taken[0], _pool.GetPoolable());
    }

    [Fact]
    public void EmptyPoolMakesAFreshCopyEachTimeThatJoinsOnlyWhenReturned()
    {
        // Takes out the three scene coins, so that the next calls have to make copies.
        for (var i = 0; i < 3; i++)
        {
            _pool.GetPoolable();
        }

        var first = _pool.GetPoolable()!;
        var second = _pool.GetPoolable()!;

        Assert.NotSame(first, second);
        Assert.DoesNotContain(first, _raw);
        // A fresh copy comes out switched off and under the pool, so the taker has to switch it
        // on.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(_pool.Transform, first.Transform.Parent);
        Assert.Equal(0, _pool.WaitingCount);

        first.SceneObject.SetActive(true);
        first.Return();
        Assert.Equal(1, _pool.WaitingCount);
        Assert.Same(first, _pool.GetPoolable());
    }

    [Fact]
    public void ReturnToAnInactivePoolIsReportedAndLeavesTheInstanceOut()
    {
        // The scene's own instances are let go with the pool; a copy it made still answers to it.
        for (var i = 0; i < 3; i++)
        {
            _pool.GetPoolable();
        }

        var coin = _pool.GetPoolable()!;
        // Taken out from under the pool, so that switching the pool off doesn't switch the coin
        // off too.
        coin.Transform.SetParent(null);
        coin.SceneObject.SetActive(true);
        _pool.SceneObject.SetActive(false);

        using var log = Log.Capture();
        coin.Return();

        Assert.True(log.Contains("Object is inactive"));
        // The refused return leaves the coin as it was, switched on and without a parent.
        Assert.True(coin.SceneObject.ActiveSelf);
        Assert.Null(coin.Transform.Parent);
    }

    public sealed class Coin : Poolable
    {
        public void Return() => takeBack();
    }

    public sealed class CoinPool : PoolManagerBase<Coin>
    {
    }
}
