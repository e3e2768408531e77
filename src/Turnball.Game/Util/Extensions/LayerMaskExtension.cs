namespace Turnball.Game.Util.Extensions;

/// <summary>Turning a layer mask (one bit per physics layer) back into a layer index.</summary>
public static class LayerMaskExtension
{
    /// <summary>The highest set bit: 0 gives -1, 256 gives 8; a mask with bit 31 (negative) gives -1.</summary>
    public static int LayerMaskToLyaer(this int layerMask)
    {
        var r = -1;
        var value = layerMask;
        while (value > 0)
        {
            r++;
            value /= 2;
        }

        return r;
    }

    /// <summary>The base-2 logarithm of the mask, truncated; for positive masks.</summary>
    public static int LayerMaskToLyaer2(this int layerMask) => (int)Math.Log2(layerMask);

    /// <summary>0 for an empty mask, else the lowest set bit among bits 1 to 31; -1 when only bit 0 is set.</summary>
    public static int ToSingleLayer(this int mask)
    {
        if (mask == 0)
        {
            return 0;
        }

        for (var bit = 1; bit < 32; bit++)
        {
            if ((mask & (1 << bit)) != 0)
            {
                return bit;
            }
        }

        return -1;
    }
}
