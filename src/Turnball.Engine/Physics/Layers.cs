using Turnball.Engine.Core;

namespace Turnball.Engine.Physics;

/// <summary>Names of the 32 layers. Layer 2 is the one casts leave out by default.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreCasts = 2;

    /// <summary>Every layer.</summary>
    internal const int AllMask = ~0;

    private static readonly string[] s_names = new string[Count];

    static Layers()
    {
        Reset();
        StaticState.Register(Reset);
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (s_names[i].Length > 0 && s_names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed layer or one out of range.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : "";

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }

        s_names[layer] = name ?? "";
    }

    /// <summary>The mask of the named layers; names nobody gave a layer add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>The mask holding one layer.</summary>
    public static int MaskOf(int layer) => layer is >= 0 and < Count ? 1 << layer : 0;

    private static void Reset()
    {
        Array.Fill(s_names, "");
        s_names[Default] = "Default";
        s_names[IgnoreCasts] = "Ignore Casts";
    }
}
