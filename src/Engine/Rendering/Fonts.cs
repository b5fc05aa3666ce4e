using System.Numerics;
using Engine.Platform;
using Engine.Rendering.Gpu;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The one cache of loaded fonts, shared by the 3D text and the UI labels. The machine's TrueType
/// fonts are found with fontconfig (DejaVu Sans by preference, and a Chinese font when there is
/// one: fc-list :lang=zh); each is loaded with one set of characters (ASCII, Latin-1, a few
/// symbols, and whatever <see cref="AddCharacters"/> registers), adding a character reloads them
/// all. The 3D text takes one mipmapped size (<see cref="LoadSize"/>); labels take the listed size
/// at or just above the size they draw at. Text with Chinese (or Korean) characters is drawn with
/// the Chinese font. Without any font file, or without a window, raylib's built-in font stands
/// in. Fetch the font each frame rather than keeping it. The cache is the process's: its fonts
/// are textures of the one window, the same for every run.
/// </summary>
public static class Fonts
{
    /// <summary>The size the 3D text's fonts are rasterised at (mipmapped, so small numbers stay crisp).</summary>
    public const int LoadSize = 64;
    /// <summary>The sizes labels are rasterised at; a label is drawn from the first at or above its size.</summary>
    private static readonly int[] LabelSizes = { 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 47, 52, 58, 64, 72, 80, 90, 100, 112, 126, 140, 160, 180, 200 };
    private const string Symbols = "–—•…←↑→↓∞★☆▶◀♥♪✓✔✖✗×·°±÷√€";

    private enum Family { Regular, Bold, Cjk }

    private static readonly SortedSet<int> Codepoints = new();
    private static readonly Dictionary<(Family family, int size, bool mipmapped), Font> Loaded = new();
    private static readonly FontRelease Releaser = new();
    private static int _loadedVersion, _version;
    private static bool _announced, _warnedNoCjk;

    static Fonts()
    {
        for (int c = 32; c < 127; c++) Codepoints.Add(c);
        for (int c = 160; c <= 255; c++) Codepoints.Add(c);
        foreach (var r in Symbols.EnumerateRunes()) Codepoints.Add(r.Value);
    }

    public static string? RegularFile => FontFiles.Regular;
    public static string? BoldFile => FontFiles.Bold;

    /// <summary>A font with Chinese glyphs, if the machine has one.</summary>
    public static string? CjkFile => FontFiles.Cjk;

    /// <summary>Makes sure the characters of <paramref name="text"/> are in the loaded fonts (reloads them if some were missing).</summary>
    public static void AddCharacters(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            // Control characters are never drawn; ASCII and Latin-1 are always loaded.
            if (r.Value < 127 || r.Value is >= 160 and <= 255) continue;
            lock (Codepoints)
                if (Codepoints.Add(r.Value)) _version++;
        }
    }

    /// <summary>True for characters of the CJK and Hangul blocks and the full-width forms (the Chinese font draws those).</summary>
    public static bool IsCjk(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    /// <summary>True if the text holds a character <see cref="IsCjk"/> counts.</summary>
    public static bool NeedsCjk(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (IsCjk(r.Value)) return true;
        return false;
    }

    /// <summary>The font the 3D text draws <paramref name="text"/> with (only valid in a window).</summary>
    public static Font Get(bool bold = true, string? text = null)
    {
        if (!Screen.HasWindow) return default;
        return Load(FamilyOf(bold, text), LoadSize, mipmapped: true);
    }

    /// <summary>The font a label draws <paramref name="text"/> with at <paramref name="pixels"/> (only valid in a window).</summary>
    public static Font ForLabel(bool bold, string text, float pixels)
    {
        if (!Screen.HasWindow) return default;
        int size = LabelSizes[^1];
        foreach (var s in LabelSizes)
            if (s >= pixels) { size = s; break; }
        return Load(FamilyOf(bold, text), size, mipmapped: false);
    }

    /// <summary>Width and height of <paramref name="text"/> drawn at <paramref name="size"/> pixels (an estimate headless).</summary>
    public static Vector2 Measure(string text, float size, bool bold = true, float spacing = 0)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        if (!Screen.HasWindow)
        {
            int longest = 0, lines = 1, run = 0;
            foreach (var ch in text)
            {
                if (ch == '\n') { lines++; run = 0; continue; }
                longest = Math.Max(longest, ++run);
            }
            return new Vector2(longest * size * 0.6f, lines * size);
        }
        return Raylib.MeasureTextEx(Get(bold, text), text, size, spacing);
    }

    /// <summary>Unloads the fonts (they load again on next use).</summary>
    public static void Release()
    {
        OutlinedFont.ReleaseAll();
        if (Screen.HasWindow)
        {
            Rlgl.DrawRenderBatchActive(); // glyphs already queued must not outlive their atlas
            var def = Raylib.GetFontDefault().Texture.Id;
            foreach (var f in Loaded.Values)
                if (f.Texture.Id != 0 && f.Texture.Id != def) Raylib.UnloadFont(f);
        }
        Loaded.Clear();
        GpuResources.Forget(Releaser);
    }

    private static Family FamilyOf(bool bold, string? text)
    {
        if (text != null && NeedsCjk(text))
        {
            if (CjkFile != null) return Family.Cjk;
            if (!_warnedNoCjk)
            {
                _warnedNoCjk = true;
                Log.Warning("no Chinese font on this machine (fc-list :lang=zh found none); Chinese text shows as boxes");
            }
        }
        return bold ? Family.Bold : Family.Regular;
    }

    private static Font Load(Family family, int size, bool mipmapped)
    {
        if (_loadedVersion != _version)
        {
            Release();
            _loadedVersion = _version;
        }
        var key = (family, size, mipmapped);
        if (Loaded.TryGetValue(key, out var f)) return f;
        Announce();
        var file = family switch { Family.Cjk => CjkFile, Family.Bold => BoldFile ?? RegularFile, _ => RegularFile ?? BoldFile };
        f = LoadFile(file, size, mipmapped);
        Loaded[key] = f;
        GpuResources.Track(Releaser);
        return f;
    }

    private static Font LoadFile(string? file, int size, bool mipmapped)
    {
        if (file != null && File.Exists(file))
        {
            int[] cps;
            lock (Codepoints) cps = Codepoints.ToArray();
            var f = Raylib.LoadFontEx(file, size, cps, cps.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                if (mipmapped)
                {
                    // Mipmaps keep small 3D numbers crisp instead of shimmering.
                    Raylib.GenTextureMipmaps(ref f.Texture);
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                }
                else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return f;
            }
            Log.Warning($"font {file} could not be loaded; using the built-in font");
        }
        return Raylib.GetFontDefault();
    }

    private static void Announce()
    {
        if (_announced) return;
        _announced = true;
        if (BoldFile == null && RegularFile == null) Log.Warning("no TrueType font found through fontconfig; text uses raylib's built-in font");
        else Log.Info($"fonts: {BoldFile ?? RegularFile}{(CjkFile != null ? $", Chinese: {CjkFile}" : ", no Chinese font")}");
    }

    // Released with the other GPU resources before the window closes.
    private sealed class FontRelease : IGpuResource
    {
        public void ReleaseGpu() => Release();
        public override string ToString() => "fonts";
    }
}
