using System.Globalization;
using System.Text.Json;
using Engine.Platform;

namespace Engine.Storage;

/// <summary>
/// Ints and strings by key, kept in one JSON file. Every change is written through at once, and
/// every write goes to a temporary file that is flushed to disk and then renamed over the old
/// one, so a crash at any moment leaves either the old file or the new one, never half of one.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    // Set when an unreadable file could not be moved aside: writing would destroy it.
    private bool _writesDisabled;

    private PreferenceStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
    }

    /// <summary>The folder that holds the file.</summary>
    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved at load, if that happened.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Why the last write failed, in plain words, or null once a write succeeds.</summary>
    public string? LastWriteError
    {
        get { lock (_gate) return _lastWriteError; }
    }

    private string? _lastWriteError;

    /// <summary>True while some change has not reached the file (a failed write).</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Runs after the temporary file is on disk and before it replaces the old file; tests
    /// throw from it to stand for a crash at the worst moment.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Reads the store of <paramref name="folder"/>; a missing file is an empty store.</summary>
    public static PreferenceStore Open(string folder)
    {
        var store = new PreferenceStore(folder);
        store.Load();
        return store;
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The int under <paramref name="key"/>; the default when absent or when the key holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>; the default when absent or when the key holds an int.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, value);

    public void SetString(string key, string? value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            _dirty = true;
            Write();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
            Write();
        }
    }

    /// <summary>Makes sure the file holds every change; true when it does.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (_dirty) Write();
            return !_dirty;
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
            Write();
        }
    }

    // ---- the file ----

    private void Write()
    {
        if (_writesDisabled) return;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
            _lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is untouched; the values stay in memory and the next write retries.
            _lastWriteError = DataFolder.Reason(e);
            Log.Error($"preferences not saved to {FilePath}: {e.Message}");
            TryDelete(tmp);
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                if (v is int i) w.WriteNumber(k, i);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                if (v is string s) w.WriteString(k, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        // Left by a write that was cut short; the file itself is whole (the rename never happened).
        if (File.Exists(FilePath + ".tmp") && TryDelete(FilePath + ".tmp"))
            Log.Info($"removed {FilePath}.tmp left by an interrupted save");
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            foreach (var (key, why) in Parse(bytes, _values))
                Log.Error($"preference \"{key}\" in {FilePath} dropped: {why}; the other keys are kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _values.Clear();
            SetAside(e.Message);
        }
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Reads the file's keys into <paramref name="into"/>; returns the keys whose values could
    /// not be taken (each is left out alone). A file that is not a store at all throws.</summary>
    private static List<(string key, string why)> Parse(byte[] bytes, Dictionary<string, object> into)
    {
        try
        {
            return ParseDocument(bytes, into);
        }
        catch (InvalidOperationException e)
        {
            // Reading a name or a text fails this way on bytes that are not UTF-8 or on an escape
            // naming half a character: damage like any other, not a reason to stop the start.
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static List<(string key, string why)> ParseDocument(byte[] bytes, Dictionary<string, object> into)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; it is not content.
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) text = text[3..];
        var dropped = new List<(string, string)>();
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"ints\" is not an object");
            foreach (var p in ints.EnumerateObject())
            {
                // One bad value costs its own key, never the player's record beside it.
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                    dropped.Add((p.Name, $"{Shorten(p.Value.GetRawText())} is not a whole number from {int.MinValue} to {int.MaxValue}"));
                else into[p.Name] = i;
            }
        }
        if (root.TryGetProperty("strings", out var strings))
        {
            if (strings.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"strings\" is not an object");
            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) dropped.Add((p.Name, $"{Shorten(p.Value.GetRawText())} is not a text"));
                else into[p.Name] = p.Value.GetString()!;
            }
        }
        return dropped;
    }

    private static string Shorten(string raw) => raw.Length <= 60 ? raw : raw[..60] + "…";

    /// <summary>Moves an unreadable file out of the way so nothing overwrites it; it is never deleted.</summary>
    private void SetAside(string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = FilePath + ".unreadable-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = FilePath + ".unreadable-" + stamp + "-" + n;
        try
        {
            File.Move(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Copy(FilePath, aside); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                _writesDisabled = true;
                _lastWriteError = "the preference file could not be read nor moved aside, so it is left as it is";
                Log.Error($"preference file {FilePath} could not be read ({reason}) nor kept aside ({e2.Message}); " +
                          "starting with empty preferences that will not be written, so the file stays as it is");
                return;
            }
        }
        SetAsidePath = aside;
        Log.Error($"preference file {FilePath} could not be read ({reason}); kept as {aside}; starting with empty preferences");
    }
}
