using System.Collections;
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Collectables;

/// <summary>
/// Launches the pool of coin pictures from a popup to the wallet's icon, one after another; each coin
/// shows its share arriving as it lands (the wallet stored the whole amount already), and the end
/// callback runs after the last one.
/// </summary>
public class CollectableSender : Component
{
    /// <summary>The picture copied by <see cref="addVisuals"/>.</summary>
    public CollectableVisualPart? m_PartTemplate;
    public int m_Amount = 10;
    public Vector2 m_Size = new(64f, 64f);
    public CollectableVisualPart[] m_CollectableVisualParts = [];
    public CollectableWallet? m_Wallet;

    private Routine? _sendRoutine;
    private Action? m_OnEndCallback;
    private int m_Count;

    /// <summary>Parts of the current sending still in flight.</summary>
    internal int PendingCount => m_Count;

    private static SendingData? Sending => UiConfig.CoinAnimation?.SendingAnimationData;

    protected override void SetRefs() => m_CollectableVisualParts = GetComponentsInChildren<CollectableVisualPart>(true).ToArray();

    public void Initialize(CollectableWallet wallet) => m_Wallet = wallet;

    protected override void OnEnabled()
    {
        foreach (var part in m_CollectableVisualParts)
        {
            part.onEndSending += onEndSending;
        }
    }

    protected override void OnDisabled()
    {
        foreach (var part in m_CollectableVisualParts)
        {
            part.onEndSending -= onEndSending;
        }
    }

    public void Send(WidgetRect start, int amount, WidgetRect target, Action? onEnd)
    {
        if (_sendRoutine is not null && _sendRoutine.IsRunning)
        {
            StopRoutine(_sendRoutine);
        }

        var pool = m_CollectableVisualParts.Length;
        if (pool == 0 && amount > 0)
        {
            // No pictures to fly: the coins arrive at once.
            Log.Warning("No coin pictures to send; the coins arrive at once.");
            m_Wallet?.Land(amount);
            onEnd?.Invoke();
            return;
        }

        m_Count = Math.Min(amount, pool);
        m_OnEndCallback = onEnd;
        _sendRoutine = StartRoutine(send(start, target, amount));
    }

    /// <summary>The share carried by part <paramref name="index"/>: the last one takes the remainder.</summary>
    internal static int ShareOf(int index, int amount, int poolSize)
    {
        if (amount <= poolSize)
        {
            return 1;
        }

        var each = amount / poolSize;
        return index == poolSize - 1 ? each + (amount % poolSize) : each;
    }

    private IEnumerator send(WidgetRect start, WidgetRect target, int amount)
    {
        var pool = m_CollectableVisualParts.Length;
        var launches = Math.Min(amount, pool);
        for (var i = 0; i < launches; i++)
        {
            var part = m_CollectableVisualParts[i];
            part.Transform.SetParent(target.Transform, true);
            part.Initialize(start);
            part.MoveTo(target, m_Wallet!, ShareOf(i, amount, pool));

            var data = Sending;
            var pause = data is null ? 0f : data.DelayBetween * (data.DelayCurve?.Evaluate(i / (float)launches) ?? 1f);
            if (pause != 0f)
            {
                yield return Wait.Seconds(pause);
            }
        }

        _sendRoutine = null;
    }

    private void onEndSending()
    {
        if (m_OnEndCallback is null)
        {
            return;
        }

        m_Count--;
        if (m_Count <= 0)
        {
            var callback = m_OnEndCallback;
            m_OnEndCallback = null;
            callback();
        }
    }

    /// <summary>
    /// Content-time action: replaces the pool with <see cref="m_Amount"/> copies of the template showing
    /// the wallet icon's picture; the reference pass at the end of the build lists them.
    /// </summary>
    internal void addVisuals()
    {
        var children = new List<SceneObject>();
        foreach (var child in Transform.Children)
        {
            children.Add(child.SceneObject);
        }

        foreach (var child in children)
        {
            World.DestroyNow(child);
        }

        if (m_PartTemplate is null)
        {
            Log.Error("Collectable part template wasn't set!");
            return;
        }

        var icon = Transform.Parent is null ? null : FindingChildExtension.FindDeepChild<Image>(Transform.Parent.SceneObject, "Icon");
        for (var i = 0; i < m_Amount; i++)
        {
            var copy = SceneObject.Instantiate(m_PartTemplate.SceneObject, Transform);
            copy.Name = $"Visual ({i})";
            var rect = copy.GetComponent<WidgetRect>();
            if (rect is not null)
            {
                rect.SizeDelta = m_Size;
            }

            var image = copy.GetComponent<Image>();
            if (image is not null && icon is not null)
            {
                image.Picture = icon.Picture;
            }

            copy.SetActive(false);
        }
    }
}
