using System.Diagnostics;
using Raylib_cs;
using Turnball.Engine.Logging;

namespace Turnball.Desktop.UI;

/// <summary>
/// The game's bold and regular sans-serif fonts, found through fontconfig (else, on Windows and macOS,
/// the system's own). Each is rasterised only at the sizes drawn: a few steps of glyph size, each made
/// the first time a text needs it, so a label is drawn from glyphs at or just above its size (crisp,
/// no mipmaps). Without a font file raylib's own font stands in.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    // Glyph sizes in pixels: a text uses the first at or above its size; bigger text scales the last one up.
    private static readonly int[] s_sizes = [24, 48, 96];

    // Where the fonts are, asked of fontconfig once per process: the bold one as the window opens
    // (in the background), the regular one only if some text is ever drawn with it.
    private static Task<string?>? s_boldFile;
    private static Task<string?>? s_regularFile;

    private readonly Font[] _bold = new Font[s_sizes.Length];
    private readonly Font[] _regular = new Font[s_sizes.Length];
    private readonly bool[] _boldOwned = new bool[s_sizes.Length];
    private readonly bool[] _regularOwned = new bool[s_sizes.Length];
    private int[]? _codepoints;

    /// <summary>Starts looking for the bold font's file, so the first frame finds the answer ready.</summary>
    public static void Locate() => s_boldFile ??= Task.Run(static () => FontFile("sans:bold"));

    /// <summary>The font to draw text of <paramref name="size"/> pixels with; made on first use (only once the window is open).</summary>
    public Font For(bool bold, float size)
    {
        var step = 0;
        while (step < s_sizes.Length - 1 && s_sizes[step] < size)
        {
            step++;
        }

        var fonts = bold ? _bold : _regular;
        if (fonts[step].Texture.Id == 0)
        {
            Load(bold, step);
        }

        return fonts[step];
    }

    /// <summary>Glyph sizes rasterised so far, for the memory report.</summary>
    internal int LoadedCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < s_sizes.Length; i++)
            {
                n += (_boldOwned[i] ? 1 : 0) + (_regularOwned[i] ? 1 : 0);
            }

            return n;
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < s_sizes.Length; i++)
        {
            if (_boldOwned[i])
            {
                Raylib.UnloadFont(_bold[i]);
            }

            if (_regularOwned[i])
            {
                Raylib.UnloadFont(_regular[i]);
            }

            _bold[i] = default;
            _regular[i] = default;
            _boldOwned[i] = false;
            _regularOwned[i] = false;
        }
    }

    private void Load(bool bold, int step)
    {
        var file = bold ? (s_boldFile ??= Task.Run(static () => FontFile("sans:bold"))) : (s_regularFile ??= Task.Run(static () => FontFile("sans")));
        var path = file.Result;
        var fonts = bold ? _bold : _regular;
        var owned = bold ? _boldOwned : _regularOwned;
        if (path is not null && TryLoad(path, s_sizes[step], _codepoints ??= Codepoints(), out var font))
        {
            fonts[step] = font;
            owned[step] = true;
            return;
        }

        // The other weight at this size, else raylib's own font.
        var other = bold ? _regular : _bold;
        fonts[step] = other[step].Texture.Id != 0 ? other[step] : Raylib.GetFontDefault();
    }

    private static string? FontFile(string pattern)
    {
        var path = FindFontFile(pattern) ?? SystemFontFile(pattern.EndsWith(":bold", StringComparison.Ordinal));
        if (path is null)
        {
            Log.Warning($"No font file found for '{pattern}' (install fonts-dejavu-core and fontconfig); using the built-in font.");
        }

        return path;
    }

    private static bool TryLoad(string path, int size, int[] codepoints, out Font font)
    {
        font = default;
        try
        {
            font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0)
            {
                Log.Warning($"The font '{path}' could not be loaded; using the built-in font.");
                return false;
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            DropGlyphImages(font);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"The font '{path}' could not be loaded ({ex.Message}); using the built-in font.");
            return false;
        }
    }

    /// <summary>
    /// raylib keeps a copy of every glyph's pixels beside the atlas, for drawing text into images, which the game
    /// never does; drawing and measuring need only the atlas and the glyphs' boxes. The copies go (a few MB for
    /// the large sizes).
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private static string? FindFontFile(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            var ext = Path.GetExtension(output).ToLowerInvariant();
            return process.ExitCode == 0 && File.Exists(output) && ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Windows and macOS rarely have fontconfig: their own sans-serif fonts, from where they ship them.
    /// </summary>
    private static string? SystemFontFile(bool bold)
    {
        string[] candidates;
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (string.IsNullOrEmpty(fonts))
            {
                return null;
            }

            candidates = bold
                ? [Path.Combine(fonts, "segoeuib.ttf"), Path.Combine(fonts, "arialbd.ttf")]
                : [Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf")];
        }
        else if (OperatingSystem.IsMacOS())
        {
            candidates = bold
                ? ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"]
                : ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"];
        }
        else
        {
            return null;
        }

        foreach (var candidate in candidates)
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    // Dashes, quotes, ellipsis, bullet, arrows, euro, star and tick: the symbols labels tend to use.
    private static readonly int[] Symbols = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x20AC, 0x2605, 0x2606, 0x2713, 0x2716];

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange(Symbols);
        return list.ToArray();
    }
}
