using Raylib_cs;
using Turnball.Engine.Rendering;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// GPU copies of pictures made in code, uploaded on first use and refreshed when the picture's version
/// moved. The 3D pass and the UI share it.
/// </summary>
public static class TextureCache
{
    private static readonly Dictionary<Picture, Entry> s_entries = new(ReferenceEqualityComparer.Instance);

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Smooth;
    }

    /// <summary>The texture of a picture; only while the window is open.</summary>
    public static unsafe Texture2D Get(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (s_entries.TryGetValue(picture, out var e))
        {
            if (e.Version != picture.Version)
            {
                fixed (byte* p = picture.Pixels)
                {
                    Raylib.UpdateTexture(e.Texture, p);
                }

                e.Version = picture.Version;
            }

            if (e.Smooth != picture.Smooth)
            {
                Raylib.SetTextureFilter(e.Texture, picture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                e.Smooth = picture.Smooth;
            }

            return e.Texture;
        }

        Texture2D tex;
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(tex, picture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        s_entries[picture] = new Entry { Texture = tex, Version = picture.Version, Smooth = picture.Smooth };
        return tex;
    }

    /// <summary>The 1x1 white texture raylib draws untextured shapes with.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Frees every texture (the window is closing).</summary>
    public static void Clear()
    {
        foreach (var e in s_entries.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        s_entries.Clear();
    }
}
