using Raylib_cs;
using Turnball.Engine.Rendering;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// GPU copies of pictures made in code, uploaded on first use and refreshed when the picture's version
/// moved. The 3D pass and the UI share one. Whatever draws with a picture says so with <see cref="Use"/>;
/// a texture is freed once nothing that drew with it still does (its user was destroyed or moved on to
/// another picture), so a level's pictures go with the level.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly UseCounts<Picture> _users;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Smooth;
        public bool Uploaded;
    }

    public TextureCache()
    {
        _users = new UseCounts<Picture>(UsedChanged);
    }

    /// <summary>Textures held on the GPU now.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var e in _entries.Values)
            {
                if (e.Uploaded)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Destroyed components still counted as drawing with a picture.</summary>
    public int DestroyedUsers => _users.DestroyedUsers;

    /// <summary>The 1x1 white texture raylib draws untextured shapes with.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Notes that <paramref name="user"/> draws with <paramref name="picture"/> now (null: with none).</summary>
    public void Use(object user, Picture? picture) => _users.Set(user, picture);

    /// <summary>
    /// The picture <paramref name="user"/> draws with now, as a texture (white for none); only while the
    /// window is open.
    /// </summary>
    public Texture2D Get(object user, Picture? picture)
    {
        _users.Set(user, picture);
        return picture is null ? White : TextureOf(picture);
    }

    /// <summary>Forgets a user that is gone; the pictures only it drew with are freed.</summary>
    public void Forget(object user) => _users.Remove(user);

    /// <summary>Frees every texture and forgets every user (the window closes, or draws another world).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Uploaded)
            {
                Raylib.UnloadTexture(e.Texture);
            }
        }

        _entries.Clear();
        _users.Clear();
    }

    private unsafe Texture2D TextureOf(Picture picture)
    {
        if (!_entries.TryGetValue(picture, out var e))
        {
            // Only pictures in use are kept; one nothing was said to use gets no texture to leak.
            return White;
        }

        if (!e.Uploaded)
        {
            e.Texture = PictureImages.With(picture, static image => Raylib.LoadTextureFromImage(image));

            Raylib.SetTextureFilter(e.Texture, picture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
            e.Version = picture.Version;
            e.Smooth = picture.Smooth;
            e.Uploaded = true;
            return e.Texture;
        }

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

    private void UsedChanged(Picture picture, bool used)
    {
        if (used)
        {
            _entries[picture] = new Entry();
            return;
        }

        if (_entries.Remove(picture, out var e) && e.Uploaded)
        {
            Raylib.UnloadTexture(e.Texture);
        }
    }

    public void Dispose() => Clear();
}
