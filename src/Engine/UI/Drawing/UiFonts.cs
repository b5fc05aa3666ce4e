using Engine.Platform;
using Engine.Rendering.Gpu;
using Raylib_cs;

namespace Engine.UI.Drawing;

/// <summary>
/// TrueType fonts found through fontconfig (DejaVu Sans, bold and regular; a Chinese font when the
/// machine has one), rasterised at a few pixel sizes and scaled a little to the exact size asked
/// for. Glyphs beyond Latin-1 are added as labels use them. Raylib's built-in font stands in when
/// no font file is found.
/// </summary>
internal static class UiFonts
{
    private static readonly int[] Sizes = { 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 47, 52, 58, 64, 72, 80, 90, 100, 112, 126, 140, 160, 180, 200 };
    private static readonly int[] Symbols = { 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x25B6, 0x25C0, 0x2665, 0x266A, 0x2713, 0x2714, 0x2716 };
    private static readonly Dictionary<(int family, int size), Font> Cache = new();
    private static readonly SortedSet<int> Extra = new();
    private static readonly FontRelease Releaser = new();
    private static bool _extraChanged;
    private static bool _resolved, _warnedNoCjk;
    private static string? _bold, _regular, _cjk;

    public enum Family { Regular, Bold, Cjk }

    /// <summary>Takes note of the characters a label will draw, so the next rasterisation includes them.</summary>
    public static void Note(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            if (v <= 0xFF || Array.IndexOf(Symbols, v) >= 0) continue;
            lock (Extra)
                if (Extra.Add(v)) _extraChanged = true;
        }
    }

    public static bool IsCjk(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    public static bool HasCjk(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (IsCjk(r.Value)) return true;
        return false;
    }

    /// <summary>A font rasterised at or just above <paramref name="pixels"/> (window only).</summary>
    public static Font Get(Family family, float pixels)
    {
        Resolve();
        if (_extraChanged)
        {
            UnloadAll();
            _extraChanged = false;
        }
        if (family == Family.Cjk && _cjk == null && !_warnedNoCjk)
        {
            _warnedNoCjk = true;
            Log.Warning("no Chinese font on this machine (fc-list :lang=zh found none); Chinese labels show as boxes");
        }
        string? path = family switch
        {
            Family.Cjk => _cjk ?? _bold ?? _regular,
            Family.Bold => _bold ?? _regular,
            _ => _regular ?? _bold,
        };
        if (path == null) return Raylib.GetFontDefault();
        int size = Sizes[^1];
        foreach (var s in Sizes)
            if (s >= pixels) { size = s; break; }
        var key = ((int)family, size);
        if (Cache.TryGetValue(key, out var font)) return font;
        var codepoints = Codepoints(family == Family.Cjk && _cjk != null);
        font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
        {
            Log.Warning($"font could not be loaded: {path}; using the built-in font");
            if (family == Family.Cjk) _cjk = null; else if (family == Family.Bold) _bold = null; else _regular = null;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Cache[key] = font;
        GpuResources.Track(Releaser);
        return font;
    }

    private static int[] Codepoints(bool cjkOnlyExtras)
    {
        var list = new List<int>(256 + Symbols.Length + Extra.Count);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(Symbols);
        lock (Extra)
            foreach (var c in Extra)
                if (!cjkOnlyExtras || IsCjk(c) || c < 0x2E80) list.Add(c);
        return list.ToArray();
    }

    public static void UnloadAll()
    {
        foreach (var f in Cache.Values) Raylib.UnloadFont(f);
        Cache.Clear();
        GpuResources.Forget(Releaser);
    }

    // Released with the other GPU resources before the window closes.
    private sealed class FontRelease : IGpuResource
    {
        public void ReleaseGpu() => UnloadAll();
    }

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        _bold = Engine.Rendering.FontFiles.Bold;
        _regular = Engine.Rendering.FontFiles.Regular;
        _cjk = Engine.Rendering.FontFiles.Cjk;
        if (_bold == null && _regular == null) Log.Warning("no TrueType font found through fontconfig; labels use raylib's built-in font");
        else Log.Info($"UI fonts: {_bold ?? _regular}{(_cjk != null ? $", Chinese: {_cjk}" : ", no Chinese font")}");
    }
}
