/*
 * Checks that a picture may put off its paints until its pixels are needed and still end up the
 * same as one painted at once.
 */
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Engine.Tests.Rendering;

public sealed class PictureTests
{
    [Fact]
    public void PaintingWaitsForTheFirstReadAndKeepsItsOrderWithDirectWrites()
    {
        var now = new Picture(8, 4);
        // Reading the pixels first realizes this picture, so its paints cannot wait as those of
        // the other one do.
        _ = now.Pixels;
        var later = new Picture(8, 4);
        foreach (var p in new[] { now, later })
        {
            p.Paint((u, v) => new Color(u, v, 0.5f, 1f));
            p.Paint((u, _) => u < 0.5f ? Color.Clear : new Color(1f, 1f, 1f, 0.5f));
        }

        Assert.False(later.IsRealized);
        Assert.True(later.Version > 0);

        // A direct write lands on top of the paints before it.
        later.SetPixel(1, 1, Color.White);
        now.SetPixel(1, 1, Color.White);
        Assert.True(later.IsRealized);
        Assert.Equal(now.Pixels, later.Pixels);
        Assert.Equal(Color.White, later.GetPixel(1, 1));
    }
}
