using Turnball.Engine.UI;

namespace Turnball.Game.Util.Extensions;

public static class ImageExtension
{
    /// <summary>Changes only the opacity of the image's colour.</summary>
    public static void SetAlpha(this Image image, float alpha)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Color = image.Color.WithAlpha(alpha);
    }
}
