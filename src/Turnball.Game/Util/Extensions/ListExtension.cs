/*
 * Random and grid helpers for lists, sequences and two-dimensional arrays. Shuffle and
 * GetRandomItem draw from the same GameRandom.Shared, so each call moves that generator on for its
 * other users, and adding or removing a draw changes what a seeded run gives later. The grid
 * methods take the first index as the row and the second as the column. CreateMatrix and
 * ReverseMatrixR fill a new array and leave their input as it was, whereas Shuffle and Swap change
 * the list they are given.
 */
namespace Turnball.Game.Util.Extensions;

/// <summary>Shuffling, picking and small grid helpers.</summary>
public static class ListExtension
{
    /// <summary>In-place Fisher-Yates with the run's shared generator (seeded runs shuffle the same way).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var rnd = GameRandom.Shared;
        for (var i = 0; i < list.Count; i++)
        {
            // Slot i takes a pick from i to the end, itself included, so earlier slots are final.
            // The last pass can only swap the last item with itself, yet still draws a number.
            Swap(list, i, rnd.Next(i, list.Count));
        }
    }

    public static void Swap<T>(this IList<T> list, int i, int j)
    {
        ArgumentNullException.ThrowIfNull(list);
        (list[i], list[j]) = (list[j], list[i]);
    }

    public static T GetRandomItem<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new InvalidOperationException("Cannot pick from an empty list.");
        }

        // Needs an upper bound that Next leaves out, as Count is one past the last index.
        return list[GameRandom.Shared.Next(0, list.Count)];
    }

    public static ulong Sum(this IEnumerable<ulong> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Read by hand so that an empty sequence can be told from one that adds up to 0: the first
        // item seeds the total.
        using var e = values.GetEnumerator();
        if (!e.MoveNext())
        {
            throw new InvalidOperationException("Sum of an empty sequence.");
        }

        var total = e.Current;
        while (e.MoveNext())
        {
            total += e.Current;
        }

        return total;
    }

    public static int CountEnumValues<T>()
        where T : struct, Enum => Enum.GetValues<T>().Length;

    /// <summary>A square grid from a flat array of k × k items, row by row.</summary>
    public static T[,] CreateMatrix<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        // Rounding finds the candidate side and the product check confirms it: 9 items give 3,
        // while 8 also round to 3 and are refused. An empty array gives a 0 × 0 grid.
        var k = (int)Math.Round(Math.Sqrt(array.Length));
        if (k * k != array.Length)
        {
            throw new ArgumentException($"{array.Length} items do not make a square grid.", nameof(array));
        }

        return CreateMatrix(array, k, k);
    }

    public static T[,] CreateMatrix<T>(T[] array, int row, int column)
    {
        ArgumentNullException.ThrowIfNull(array);
        // Surplus items are allowed and ignored; only too few are refused.
        if (row < 0 || column < 0 || row * column > array.Length)
        {
            throw new ArgumentException($"{array.Length} items cannot fill {row} × {column}.", nameof(array));
        }

        var m = new T[row, column];
        for (var i = 0; i < row; i++)
        {
            for (var j = 0; j < column; j++)
            {
                // Each row starts column items after the last: with 3 columns, cell (1, 2) reads
                // item 5.
                m[i, j] = array[(i * column) + j];
            }
        }

        return m;
    }

    /// <summary>
    /// The first match in row order, or (-1, -1) when there is none, so check before indexing. The
    /// default comparer also copes with null cells and a null value.
    /// </summary>
    public static (int Row, int Column) FindeIndexes<T>(this T[,] matrix, T value)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        var cmp = EqualityComparer<T>.Default;
        for (var i = 0; i < matrix.GetLength(0); i++)
        {
            for (var j = 0; j < matrix.GetLength(1); j++)
            {
                if (cmp.Equals(matrix[i, j], value))
                {
                    return (i, j);
                }
            }
        }

        return (-1, -1);
    }

    /// <summary>The existing cells around one cell (up to 8), row by row.</summary>
    public static List<T> GetNeighbour<T>(this T[,] matrix, int row, int column)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        var result = new List<T>(8);
        for (var i = row - 1; i <= row + 1; i++)
        {
            for (var j = column - 1; j <= column + 1; j++)
            {
                // Skips the centre and cells off the grid: in a 3 × 3 grid, (0, 0) has three
                // neighbours, (0, 1), (1, 0) and (1, 1).
                if ((i == row && j == column) || i < 0 || j < 0 || i >= matrix.GetLength(0) || j >= matrix.GetLength(1))
                {
                    continue;
                }

                result.Add(matrix[i, j]);
            }
        }

        return result;
    }

    /// <summary>A copy turned by 180 degrees.</summary>
    public static T[,] ReverseMatrixR<T>(this T[,] matrix)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        var rows = matrix.GetLength(0);
        var columns = matrix.GetLength(1);
        var m = new T[rows, columns];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                // Both indexes are mirrored: in a 2 × 3 grid, (0, 0) lands at (1, 2).
                m[rows - 1 - i, columns - 1 - j] = matrix[i, j];
            }
        }

        return m;
    }
}
