using Raylib_cs;
using Turnball.Engine.Rendering;

namespace Turnball.Desktop.Rendering;

/// <summary>The one place a picture's pixels become a raylib image, and a raylib image's pixels a picture.</summary>
internal static unsafe class PictureImages
{
    /// <summary>
    /// Calls <paramref name="use"/> with a raylib image over the picture's own pixels (RGBA, 8 bits each), pinned
    /// for the call only: raylib copies whatever it keeps (a texture, the window icon, a file).
    /// </summary>
    public static T With<T>(Picture picture, Func<Image, T> use)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(use);
        fixed (byte* p = picture.Pixels)
        {
            return use(new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>A new picture with the image's pixels, turned into RGBA, 8 bits each, first when they are not.</summary>
    public static Picture ToPicture(ref Image image, string name)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        var picture = new Picture(image.Width, image.Height) { Name = name };
        new ReadOnlySpan<byte>(image.Data, picture.Pixels.Length).CopyTo(picture.Pixels);
        return picture;
    }
}
