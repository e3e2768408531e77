/*
 * Checks the numbers that shape a coin sending and the wallet's punches, correcting the given
 * objects in place. Sending and Wallet walk their data field by field and build a dotted path for
 * each, so that ConfigCheck can name the faulty field in its warning and tell its Bounds listener
 * the limits. A single bad number falls back to its shipped counterpart alone, while a bad curve
 * or a reversed minimum and maximum is replaced as a unit.
 */
using Turnball.Game.Collectables;

namespace Turnball.Game.Core;

/// <summary>The bounds of the coin animation asset (listed in the shipped file's comments).</summary>
internal static class CollectableAnimationCheck
{
    /// <summary>No stage of a coin's flight may take longer than this.</summary>
    public const float MaxSeconds = 5f;

    /// <summary>
    /// Exactly 32 keys still pass; CurveOk refuses a curve only above that.
    /// </summary>
    public const int MaxCurveKeys = 32;

    /// <summary>
    /// Changes d directly and returns nothing; shipped only supplies fallbacks.
    /// </summary>
    public static void Sending(ConfigCheck check, string s, SendingData d, SendingData shipped)
    {
        s += ".";
        d.DelayBetween = check.Range(s + nameof(d.DelayBetween), d.DelayBetween, 0f, 1f, shipped.DelayBetween);
        // A null curve skips the check and stays null, and one with no keys passes, since
        // DelayCurve.Evaluate then gives a flat 1.
        if (d.DelayCurve is { } curve && !CurveOk(curve))
        {
            check.Report(s + nameof(d.DelayCurve), $"needs up to {MaxCurveKeys} [time, value] keys in time order, times 0 to 1 and values 0 to 10", check.KeptWhole(s + nameof(d.DelayCurve)));
            d.DelayCurve = shipped.DelayCurve;
        }

        d.m_Radius = check.Range(s + nameof(d.m_Radius), d.m_Radius, 0f, 2000f, shipped.m_Radius);
        d.RadiusThickness = check.Range(s + nameof(d.RadiusThickness), d.RadiusThickness, 0f, 1f, shipped.RadiusThickness);

        // A missing stage takes over the shipped object itself, not a copy, so the checks below
        // then compare that object with its own values.
        d.m_FirstStage ??= shipped.m_FirstStage;
        var first = d.m_FirstStage;
        var f = s + nameof(d.m_FirstStage) + ".";
        first.Time = Seconds(check, f + nameof(first.Time), first.Time, shipped.m_FirstStage.Time);
        first.ScaleFactor = Scale(check, f + nameof(first.ScaleFactor), first.ScaleFactor, shipped.m_FirstStage.ScaleFactor);
        first.Offset = check.Range(f + nameof(first.Offset), first.Offset, -2000f, 2000f, shipped.m_FirstStage.Offset);
        first.ScaleEase = check.Defined(f + nameof(first.ScaleEase), first.ScaleEase, shipped.m_FirstStage.ScaleEase);
        first.MoveEase = check.Defined(f + nameof(first.MoveEase), first.MoveEase, shipped.m_FirstStage.MoveEase);

        d.m_SecondStage ??= shipped.m_SecondStage;
        var second = d.m_SecondStage;
        f = s + nameof(d.m_SecondStage) + ".";
        second.Time = Seconds(check, f + nameof(second.Time), second.Time, shipped.m_SecondStage.Time);
        second.ScaleFactor = Scale(check, f + nameof(second.ScaleFactor), second.ScaleFactor, shipped.m_SecondStage.ScaleFactor);
        second.ScaleEase = check.Defined(f + nameof(second.ScaleEase), second.ScaleEase, shipped.m_SecondStage.ScaleEase);

        d.m_RandomRangeDalay ??= shipped.m_RandomRangeDalay;
        var range = d.m_RandomRangeDalay;
        f = s + nameof(d.m_RandomRangeDalay) + ".";
        range.Min = Seconds(check, f + nameof(range.Min), range.Min, shipped.m_RandomRangeDalay.Min);
        range.Max = Seconds(check, f + nameof(range.Max), range.Max, shipped.m_RandomRangeDalay.Max);
        // Properties cannot be passed by ref, so the pair goes through locals and is written back.
        // Each end has already been held to 0 to 5, so only their order is left: 0.6 and 0.5 bring
        // back both shipped values, while equal ends pass.
        var min = range.Min;
        var max = range.Max;
        check.MinMax(f + nameof(range.Min), ref min, f + nameof(range.Max), ref max, shipped.m_RandomRangeDalay.Min, shipped.m_RandomRangeDalay.Max);
        range.Min = min;
        range.Max = max;

        d.m_ThirdStage ??= shipped.m_ThirdStage;
        var third = d.m_ThirdStage;
        f = s + nameof(d.m_ThirdStage) + ".";
        third.Time = Seconds(check, f + nameof(third.Time), third.Time, shipped.m_ThirdStage.Time);
        third.ScaleFactor = Scale(check, f + nameof(third.ScaleFactor), third.ScaleFactor, shipped.m_ThirdStage.ScaleFactor);
        third.Ease = check.Defined(f + nameof(third.Ease), third.Ease, shipped.m_ThirdStage.Ease);

        d.m_FinalStage ??= shipped.m_FinalStage;
        var final = d.m_FinalStage;
        f = s + nameof(d.m_FinalStage) + ".";
        final.PunchTime = Seconds(check, f + nameof(final.PunchTime), final.PunchTime, shipped.m_FinalStage.PunchTime);
        final.PunchScaleFactor = Scale(check, f + nameof(final.PunchScaleFactor), final.PunchScaleFactor, shipped.m_FinalStage.PunchScaleFactor);
        final.ScaleTime = Seconds(check, f + nameof(final.ScaleTime), final.ScaleTime, shipped.m_FinalStage.ScaleTime);
    }

    public static void Wallet(ConfigCheck check, string s, WalletData d, WalletData shipped)
    {
        Punch(check, s + "." + nameof(d.AmountAnimation), d.AmountAnimation, shipped.AmountAnimation);
        Punch(check, s + "." + nameof(d.IconAnimation), d.IconAnimation, shipped.IconAnimation);
    }

    private static void Punch(ConfigCheck check, string s, AnimationData? d, AnimationData? shipped)
    {
        // An absent punch is allowed and stays absent, even when the shipped data has one.
        if (d is null)
        {
            return;
        }

        // With no shipped punch to fall back on, the defaults of a new AnimationData serve
        // instead.
        shipped ??= new AnimationData();
        d.Scale = check.Range(s + "." + nameof(d.Scale), d.Scale, 0f, 10f, shipped.Scale);
        d.Time = Seconds(check, s + "." + nameof(d.Time), d.Time, shipped.Time);
        d.Vibration = check.Range(s + "." + nameof(d.Vibration), d.Vibration, 0, 100, shipped.Vibration);
    }

    private static float Seconds(ConfigCheck check, string field, float value, float shipped) =>
        check.Range(field, value, 0f, MaxSeconds, shipped);

    private static float Scale(ConfigCheck check, string field, float value, float shipped) =>
        check.Range(field, value, 0f, 10f, shipped);

    /// <summary>
    /// Only judges the curve and changes nothing; the caller replaces it whole on false.
    /// </summary>
    private static bool CurveOk(DelayCurve curve)
    {
        var keys = curve.Keys;
        if (keys is null || keys.Length > MaxCurveKeys)
        {
            return false;
        }

        // Lower than any valid time, so the first key always passes the order test.
        var last = float.NegativeInfinity;
        foreach (var key in keys)
        {
            // The ranges are written as negated "inside" tests because NaN fails every comparison
            // and is thus refused. Equal times are allowed and make a step: with keys (0.5, 1) and
            // (0.5, 2), Evaluate gives 1 at 0.5 and starts from 2 just after it.
            if (key is null || key.Length != 2 || !(key[0] >= 0f && key[0] <= 1f) || !(key[1] >= 0f && key[1] <= 10f) || key[0] < last)
            {
                return false;
            }

            last = key[0];
        }

        return true;
    }
}
