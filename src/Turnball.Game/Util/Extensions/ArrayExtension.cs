namespace Turnball.Game.Util.Extensions;

public static class ArrayExtension
{
    /// <summary>False for a missing array or item; otherwise whether some present element equals the item.</summary>
    public static bool Contains<T>(this T[]? array, T? item)
        where T : class
    {
        if (array is null || item is null)
        {
            return false;
        }

        foreach (var e in array)
        {
            if (e is not null && e.Equals(item))
            {
                return true;
            }
        }

        return false;
    }
}
