namespace Turnball.Game.Util;

/// <summary>
/// Sums of stored counters (coins, the level number) that stop at the largest int instead of wrapping
/// round to a negative number: a player at the top keeps the top.
/// </summary>
public static class Saturating
{
    public static int Add(int value, int amount)
    {
        var sum = (long)value + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
