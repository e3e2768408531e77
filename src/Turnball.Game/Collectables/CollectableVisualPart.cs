using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.UI;

namespace Turnball.Game.Collectables;

/// <summary>
/// One pooled coin picture: bursts out of the popup's icon, swells, waits a moment, flies to the
/// wallet's icon, shows its share arriving on landing, punches and shrinks away, then returns to the pool.
/// </summary>
public sealed class CollectableVisualPart : Component
{
    public WidgetRect? m_Rect;
    public SceneObject? m_Parent;

    private Sequence? m_Animation;
    private Action? _finished;

    public event Action? onEndSending;

    /// <summary>True from launch until the flight has finished.</summary>
    public bool IsFlying => m_Animation is not null && m_Animation.IsActive;

    private static SendingData Sending =>
        UiConfig.CoinAnimation?.SendingAnimationData ?? s_defaults;

    private static readonly SendingData s_defaults = new();

    protected override void SetRefs()
    {
        m_Rect = GetComponent<WidgetRect>();
        // Remembered before any launch, since the sender reparents the coin under the target and
        // finishFlight needs the way back.
        m_Parent = Transform.Parent?.SceneObject;
    }

    protected override void OnClonedFrom(Component source)
    {
        // The cached delegate is bound to the source coin; a clone that kept it would finish the
        // source's flight instead of its own.
        m_Animation = null;
        _finished = null;
    }

    /// <summary>Puts the coin on <paramref name="startTransform"/>, unrotated and at full size, with nothing running.</summary>
    public void Initialize(WidgetRect startTransform)
    {
        // Killing the sequence is not enough: the scale tweens started inside its callbacks run on
        // their own, so tweens on the transform and the rect are killed too.
        m_Animation?.Kill();
        m_Animation = null;
        Tweens.Kill(Transform);
        if (m_Rect is not null)
        {
            Tweens.Kill(m_Rect);
        }

        var start = startTransform.ScreenPosition;
        Transform.Position = new Vector3(start, Transform.Position.Z);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Flies from here to <paramref name="target"/> and counts <paramref name="value"/> into the wallet's label on landing.</summary>
    public void MoveTo(WidgetRect target, CollectableWallet wallet, int value)
    {
        SceneObject.SetActive(true);
        m_Animation?.Kill();
        var data = Sending;
        var first = data.FirstStage;
        var second = data.SecondStage;
        var third = data.ThirdStage;
        var final = data.FinalStage;
        var range = data.RandomRange;
        var t = Transform;
        var landing = new Vector3(target.ScreenPosition, t.Position.Z);
        var rect = m_Rect ?? GetComponent<WidgetRect>()!;
        var burstTo = rect.AnchoredPosition + getOffset(data);
        var wait = range.Min + (Numbers.GetFloat() * (range.Max - range.Min));

        _finished ??= finishFlight;
        var sequence = Tweens.Sequence().SetTarget(rect);
        sequence.AppendCallback(() => t.ScaleTo(new Vector3(first.ScaleFactor, first.ScaleFactor, 0f), first.Time).SetEase(first.ScaleEase));
        sequence.Append(rect.AnchorPosTo(burstTo, first.Time).SetEase(first.MoveEase));
        sequence.Append(t.ScaleTo(new Vector3(second.ScaleFactor, second.ScaleFactor, 0f), second.Time));
        sequence.SetEase(second.ScaleEase);
        sequence.AppendCallback(() => t.ScaleTo(new Vector3(third.ScaleFactor, third.ScaleFactor, 0f), third.Time).SetEase(third.Ease));
        sequence.AppendInterval(MathF.Max(0f, wait));
        sequence.Append(t.MoveTo(landing, third.Time).SetEase(third.Ease));
        sequence.AppendCallback(() => wallet.Land(value));
        sequence.Append(t.PunchScale(final.PunchScaleFactor * Vector3.One, final.PunchTime, 10, 1f));
        sequence.Append(t.ScaleTo(Vector3.Zero, final.ScaleTime));
        sequence.OnComplete(_finished);
        m_Animation = sequence;
    }

    private static Turnball.Game.Util.FastRandom? s_numbers;
    private static int s_numbersVersion;

    /// <summary>The coins' flights, on numbers of their own so drawing them or not moves nothing else of a seeded run.</summary>
    private static Turnball.Game.Util.FastRandom Numbers
    {
        get
        {
            if (s_numbers is null || s_numbersVersion != Turnball.Game.Util.GameRandom.Version)
            {
                s_numbersVersion = Turnball.Game.Util.GameRandom.Version;
                s_numbers = new Turnball.Game.Util.FastRandom(Turnball.Game.Util.GameRandom.SeedFor("coin flights"));
            }

            return s_numbers;
        }
    }

    private static Vector2 getOffset(SendingData data)
    {
        var angle = Numbers.GetFloat() * MathF.Tau;
        var outer = data.Radius;
        var inner = outer * (1f - data.RadiusThickness);
        var radius = inner + (Numbers.GetFloat() * (outer - inner));
        return (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle))) + data.FirstStage.Offset;
    }

    private void finishFlight()
    {
        // Cleared before the event, so IsFlying is already false when subscribers run.
        m_Animation = null;
        onEndSending?.Invoke();
        if (m_Parent != null)
        {
            Transform.SetParent(m_Parent.Transform, true);
        }

        SceneObject.SetActive(false);
    }
}
