using System.Diagnostics;
using Raylib_cs;
using Turnball.Engine.Logging;

namespace Turnball.Desktop.UI;

/// <summary>
/// The game's bold and regular sans-serif fonts, found through fontconfig (else, on Windows and macOS,
/// the system's own) and rasterised large so they stay crisp when scaled down. Without a font file
/// raylib's own font stands in.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    // Large glyphs with mipmaps: every on-screen size is a minification, which filters well.
    private const int BaseSize = 96;

    private readonly Font _bold;
    private readonly Font _regular;
    private bool _boldOwned;
    private bool _regularOwned;

    /// <summary>Loads the fonts; only once the window is open.</summary>
    public UiFonts()
    {
        var codepoints = Codepoints();
        _boldOwned = TryLoad("sans:bold", codepoints, out _bold);
        _regularOwned = TryLoad("sans", codepoints, out _regular);
        if (!_boldOwned)
        {
            _bold = _regularOwned ? _regular : Raylib.GetFontDefault();
        }

        if (!_regularOwned)
        {
            _regular = _bold;
        }
    }

    public Font Bold => _bold;

    public Font Regular => _regular;

    public void Dispose()
    {
        if (_boldOwned)
        {
            Raylib.UnloadFont(_bold);
        }

        if (_regularOwned)
        {
            Raylib.UnloadFont(_regular);
        }

        _boldOwned = false;
        _regularOwned = false;
    }

    private static bool TryLoad(string pattern, int[] codepoints, out Font font)
    {
        font = default;
        var path = FindFontFile(pattern) ?? SystemFontFile(pattern.EndsWith(":bold", StringComparison.Ordinal));
        if (path is null)
        {
            Log.Warning($"No font file found for '{pattern}' (install fonts-dejavu-core and fontconfig); using the built-in font.");
            return false;
        }

        try
        {
            font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0)
            {
                Log.Warning($"The font '{path}' could not be loaded; using the built-in font.");
                return false;
            }

            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"The font '{path}' could not be loaded ({ex.Message}); using the built-in font.");
            return false;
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
