using System.Numerics;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Collectables;

/// <summary>
/// Shows, credits and debits the balance of one kind of collectable. The balance lives only in the
/// preference store; the wallet reads it at every access. A reward sent with flying coins is stored whole
/// the moment it is granted; the label lags behind by the coins still in the air and catches up as they land.
/// </summary>
public class CollectableWallet : Component
{
    /// <summary>When the display object shows and hides along the level flow.</summary>
    public sealed class HidingData
    {
        public bool IsNeedHideOnLevelCompleted;
        public bool IsNeedHideOnLevelFailed = true;
    }

    public eCollectable m_CollectableType = eCollectable.Coin;
    public HidingData m_HidingData = new();
    public Text? m_AmountDisplay;
    public WidgetRect? m_AmountRect;
    public WidgetRect? m_TargetTransform;
    public CollectableSender? m_CollectableSender;
    public SceneObject? m_Visual;

    private Tween? m_PunchingAmount;
    private Tween? m_PunchingIcon;
    private Sequence? m_ShakeAmount;
    private Vector3 m_StartAmountPosition;

    // Granted and stored, but still flying to the icon: the label does not show them yet.
    private int _inFlight;

    /// <summary>Raised with the new balance before it is stored.</summary>
    public event Action<int>? onValueChanged;

    public eCollectable CollectableType => m_CollectableType;

    /// <summary>The balance the label shows: the stored one without the coins still flying to it.</summary>
    public int DisplayedAmount => Amount - _inFlight;

    public int Amount
    {
        get => StorageManager.Instance.GetCollectable(CollectableType);
        private set
        {
            onValueChanged?.Invoke(value);
            StorageManager.Instance.SetCollectable(CollectableType, value);
        }
    }

    private static WalletData? WalletData => UiConfig.CoinAnimation?.WalletAnimationData;

    protected override void SetRefs()
    {
        m_AmountDisplay = GetComponentInChildren<Text>(true);
        m_AmountRect = m_AmountDisplay?.GetComponent<WidgetRect>();
        m_TargetTransform = FindingChildExtension.FindDeepChild<WidgetRect>(SceneObject, "Icon");
        m_CollectableSender = GetComponentInChildren<CollectableSender>(true);
        m_Visual = FindingChildExtension.FindDeepChild(SceneObject, "Visual");
    }

    protected override void OnCreated()
    {
        updateAmount(Amount);
        m_CollectableSender?.Initialize(this);
        if (m_AmountRect is not null)
        {
            m_StartAmountPosition = new Vector3(m_AmountRect.AnchoredPosition, 0f);
        }
    }

    protected override void OnEnabled()
    {
        onValueChanged += updateAmount;
        if (m_HidingData.IsNeedHideOnLevelCompleted)
        {
            GameManager.onLevelCompleted += hide;
        }

        if (m_HidingData.IsNeedHideOnLevelFailed)
        {
            GameManager.onLevelFailed += show;
            GameManager.onLevelContinued += show;
        }

        GameManager.onGameReset += show;
    }

    protected override void OnDisabled()
    {
        onValueChanged -= updateAmount;
        GameManager.onLevelCompleted -= hide;
        GameManager.onLevelFailed -= show;
        GameManager.onLevelContinued -= show;
        GameManager.onGameReset -= show;
    }

    /// <summary>Credits the balance at once; each landing coin calls this with its share.</summary>
    public void Add(int amount, bool isNeededAnimation)
    {
        playAmountAnimation();
        if (isNeededAnimation && m_TargetTransform is not null)
        {
            m_PunchingIcon?.Kill();
            var icon = m_TargetTransform.Transform;
            icon.LocalScale = Vector3.One;
            var data = WalletData?.IconAnimation;
            if (data is not null)
            {
                m_PunchingIcon = icon.PunchScale(data.Scale, data.Time, data.Vibration, 1f);
            }
        }

        Amount = Util.Saturating.Add(Amount, amount);
    }

    /// <summary>
    /// Credits and stores <paramref name="amount"/> at once, then sends it as flying coins from
    /// <paramref name="start"/> to the icon; the label counts them in as they land and
    /// <paramref name="onEnd"/> runs after the last one. Quitting during the flight loses nothing.
    /// </summary>
    public void AddWithAnimation(int amount, WidgetRect start, Action? onEnd)
    {
        // An earlier flight cut short shows in full now; its late coins cannot push the label past the balance.
        _inFlight = 0;
        if (amount > 0)
        {
            var before = Amount;
            var after = Util.Saturating.Add(before, amount);
            _inFlight = after - before;
            Amount = after;
        }

        if (m_CollectableSender is null || m_TargetTransform is null)
        {
            Log.Error("Collectable sender wasn't setup!");
            settleDisplay();
            onEnd?.Invoke();
            return;
        }

        // The coins land on the icon, so the display has to be on screen while they fly.
        show();
        m_CollectableSender.Send(start, amount, m_TargetTransform, () =>
        {
            settleDisplay();
            onEnd?.Invoke();
        });
    }

    /// <summary>A flying coin carrying <paramref name="share"/> of a granted reward has reached the icon.</summary>
    public void Land(int share)
    {
        _inFlight = Math.Max(0, _inFlight - share);
        playAmountAnimation();
        updateAmount(Amount);
    }

    /// <summary>Debits <paramref name="amount"/> when the balance allows it; otherwise shakes the label.</summary>
    public bool CanRemove(int amount)
    {
        var rest = Amount - amount;
        if (rest < 0)
        {
            shakeAmount();
            return false;
        }

        playAmountAnimation();
        Amount = rest;
        return true;
    }

    private void updateAmount(int amount)
    {
        if (m_AmountDisplay is not null)
        {
            m_AmountDisplay.Value = NumberFormatter.GetFormatedNumber(amount - _inFlight);
        }
    }

    private void settleDisplay()
    {
        _inFlight = 0;
        updateAmount(Amount);
    }

    private void hide() => m_Visual?.SetActive(false);

    private void show()
    {
        if (m_Visual is not null && !m_Visual.ActiveInHierarchy)
        {
            m_Visual.SetActive(true);
        }
    }

    private void playAmountAnimation()
    {
        if (m_AmountRect is null)
        {
            return;
        }

        m_PunchingAmount?.Kill();
        var label = m_AmountRect.Transform;
        label.LocalScale = Vector3.One;
        var data = WalletData?.AmountAnimation;
        if (data is not null)
        {
            m_PunchingAmount = label.PunchScale(data.Scale, data.Time, data.Vibration, 1f);
        }
    }

    private void shakeAmount()
    {
        var rect = m_AmountRect;
        if (rect is null)
        {
            return;
        }

        m_ShakeAmount?.Kill();
        rect.AnchoredPosition = new Vector2(m_StartAmountPosition.X, m_StartAmountPosition.Y);
        Func<Vector3> get = () => new Vector3(rect.AnchoredPosition, 0f);
        Action<Vector3> set = v => rect.AnchoredPosition = new Vector2(v.X, v.Y);
        m_ShakeAmount = Tweens.Sequence()
            .Append(Tweens.Punch(get, set, new Vector3(5f, 0f, 0f), 0.1f, 2, 1f))
            .Append(Tweens.Punch(get, set, new Vector3(-5f, 0f, 0f), 0.1f, 2, 1f));
    }
}
