using System.Numerics;
using Engine.Platform;
using Engine.Rendering.Gpu;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The TrueType fonts of the machine (found with fontconfig, DejaVu Sans by preference), loaded
/// in a window at <see cref="LoadSize"/> pixels with the characters the game shows: ASCII, a few
/// symbols, and whatever <see cref="AddCharacters"/> registers. Chinese needs a font that has
/// it (fc-list :lang=zh); without one those characters show as '?'. Without any font file, or
/// without a window, raylib's built-in font stands in. Shared by the 3D text and the UI.
/// Fetch the font each frame rather than keeping it: adding characters reloads it.
/// </summary>
public static class Fonts
{
    public const int LoadSize = 64;
    private const string Symbols = "×·•…←→↑↓★☆✓✔✗♥°±÷√∞€";

    private static readonly SortedSet<int> Codepoints = new();
    private static readonly Dictionary<int, Font> Loaded = new(); // 0 regular, 1 bold, 2 cjk
    private static readonly FontRelease Releaser = new();
    private static int _loadedVersion, _version;

    static Fonts()
    {
        for (int c = 32; c < 127; c++) Codepoints.Add(c);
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
            if (r.Value >= 32 && Codepoints.Add(r.Value)) _version++;
    }

    /// <summary>True if the text holds characters from the CJK blocks (the Chinese font draws those).</summary>
    public static bool NeedsCjk(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 0x2E80 && r.Value <= 0x9FFF || r.Value >= 0xF900 && r.Value <= 0xFAFF || r.Value >= 0xFF00 && r.Value <= 0xFFEF) return true;
        return false;
    }

    /// <summary>The font to draw <paramref name="text"/> with (only valid in a window).</summary>
    public static Font Get(bool bold = true, string? text = null)
    {
        if (!Screen.HasWindow) return default;
        if (_loadedVersion != _version) Release();
        int slot = text != null && NeedsCjk(text) && CjkFile != null ? 2 : bold ? 1 : 0;
        if (Loaded.TryGetValue(slot, out var f)) return f;
        var file = slot switch { 2 => CjkFile, 1 => BoldFile ?? RegularFile, _ => RegularFile ?? BoldFile };
        f = Load(file);
        Loaded[slot] = f;
        _loadedVersion = _version;
        GpuResources.Track(Releaser);
        return f;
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

    private static Font Load(string? file)
    {
        if (file != null && File.Exists(file))
        {
            var cps = Codepoints.ToArray();
            var f = Raylib.LoadFontEx(file, LoadSize, cps, cps.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                // Mipmaps keep small 3D numbers crisp instead of shimmering.
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Trilinear);
                return f;
            }
            Log.Warning($"font {file} could not be loaded; using the built-in font");
        }
        return Raylib.GetFontDefault();
    }

    private sealed class FontRelease : IGpuResource
    {
        public void ReleaseGpu() => Release();
        public override string ToString() => "fonts";
    }
}
