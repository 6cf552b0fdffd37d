using System.Diagnostics;
using Engine.Core;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A TrueType font rasterised once at a large size (with mipmaps, so it stays crisp when drawn smaller), or
/// raylib's built-in font when no file can be loaded. GPU resources are created on first use with a window.
/// </summary>
public sealed partial class UiFont
{
    /// <summary>Rasterised size in pixels; text larger than this is scaled up.</summary>
    public const int BaseSize = 128;

    static UiFont? _default;
    readonly string? _file;
    Font _font;
    bool _loaded, _isFallback;
    // the window whose context holds _font: a font from a closed window draws garbage in the next one
    int _window;

    UiFont(string? file) => _file = file;

    /// <summary>A font loaded from a .ttf/.otf file on first use.</summary>
    public static UiFont FromFile(string file) => new(file);

    /// <summary>Resource loader: "Fonts/Title" loads content/Fonts/Title.ttf (or .otf).</summary>
    public static object? LoadFromContent(string resourcePath)
    {
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            var file = Content.ContentPath.Resolve(resourcePath, ext);
            if (file != null && File.Exists(file)) return FromFile(file);
        }
        return null;
    }

    /// <summary>The bold sans-serif system font (or raylib's font when none is found).</summary>
    public static UiFont Default => _default ??= new UiFont(FindSystemFont());

    /// <summary>Path of the font file this font reads, or null for the built-in one.</summary>
    public string? FilePath => _file;

    /// <summary>True when drawing uses raylib's built-in font because the file could not be loaded.</summary>
    public bool IsFallback => _isFallback;

    /// <summary>The raylib font, loading it on first call. Needs a window.</summary>
    public Font Get()
    {
        if (_loaded && _window == Screen.WindowNumber) return _font;
        _loaded = true;
        _window = Screen.WindowNumber;
        _isFallback = false;
        if (_file != null)
        {
            // the default font's atlas may be on its way from a worker thread (PrepareDefault)
            var prepared = _prepared;
            _prepared = null;
            var atlas = prepared != null ? prepared.Result : BuildAtlas(_file);
            if (atlas != null)
            {
                _font = atlas.Upload();
                if (Raylib.IsFontValid(_font) && _font.GlyphCount > 0)
                {
                    Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                    return _font;
                }
            }
            Log.Warning($"[UiFont] cannot load '{_file}', using the built-in font.");
        }
        _font = Raylib.GetFontDefault();
        _isFallback = true;
        return _font;
    }

    /// <summary>Printable ASCII, Latin-1, arrows and the symbols game buttons use (stars, ticks, crosses, shapes).</summary>
    static int[] Codepoints()
    {
        var list = new List<int>(260);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        for (int c = 0x2190; c <= 0x21FF; c++) list.Add(c); // arrows, including the retry circle arrows
        foreach (var c in "€…•–—‘’“”™●○■□▲▶▼◀★☆♥✓✔✕✖✗✘") list.Add(c);
        return list.ToArray();
    }

    /// <summary>Looks for a bold sans-serif font: the UI_FONT variable, well-known paths, then fontconfig.</summary>
    public static string? FindSystemFont()
    {
        var env = Environment.GetEnvironmentVariable("UI_FONT");
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return env;
        string[] candidates =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            @"C:\Windows\Fonts\arialbd.ttf",
        };
        foreach (var c in candidates) if (File.Exists(c)) return c;
        return FontConfigMatch("sans:bold");
    }

    static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
