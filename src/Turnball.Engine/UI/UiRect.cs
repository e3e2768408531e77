/*
 * Stores a corner and a size, and works out the far edges, corners and centre from them on each
 * read. Layout fills these in for widgets; hit testing and the slider read them back in screen
 * pixels. Sizes are kept unchecked, so a negative width puts XMax left of X.
 */
using System.Numerics;

namespace Turnball.Engine.UI;

/// <summary>An axis-aligned rectangle: X and Y are the bottom-left corner (y up).</summary>
public readonly struct UiRect : IEquatable<UiRect>
{
    public UiRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public UiRect(Vector2 min, Vector2 size)
        : this(min.X, min.Y, size.X, size.Y)
    {
    }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>Edges count as inside, so two touching widgets never leave a gap between them.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= MathF.Min(X, XMax) && point.X <= MathF.Max(X, XMax) &&
        point.Y >= MathF.Min(Y, YMax) && point.Y <= MathF.Max(Y, YMax);

    /// <summary>
    /// Does not reorder the corners: min (5, 0) and max (2, 4) give width -3, so LayoutChildren
    /// sorts them first.
    /// </summary>
    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Compares floats exactly, without tolerance; a NaN field makes a rectangle unequal even to
    /// itself.
    /// </summary>
    public bool Equals(UiRect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override bool Equals(object? obj) => obj is UiRect r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);

    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);

    /// <summary>
    /// Rounds to two decimals, so unequal rectangles can print alike.
    /// </summary>
    public override string ToString() => $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})";
}
