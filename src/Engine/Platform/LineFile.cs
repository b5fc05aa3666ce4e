using System.Text;

namespace Engine.Platform;

/// <summary>
/// An append-only text file of whole lines that never grows past <see cref="Limit"/> bytes: when a
/// line would take it past, the file becomes FILE.1 (replacing the previous one) and a new file
/// starts. A line is written whole or not at all (a failed write is cut back off), so a full disk
/// leaves no torn line, and nothing here throws: the game must not stop over its log.
/// </summary>
public sealed class LineFile : IDisposable
{
    /// <summary>How big one file may grow; with the previous file the pair takes at most twice this.</summary>
    public const long DefaultLimit = 2L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly object _gate = new();
    private FileStream? _stream;

    public LineFile(string path, long limit = DefaultLimit)
    {
        Path = System.IO.Path.GetFullPath(path);
        Limit = limit;
    }

    public string Path { get; }
    public long Limit { get; }

    /// <summary>The kept previous file.</summary>
    public string PreviousPath => Path + ".1";

    /// <summary>The last write's failure, or null once a write succeeds.</summary>
    public string? LastError { get; private set; }

    /// <summary>Appends <paramref name="line"/> and a newline; false when it could not be written.</summary>
    public bool Append(string line)
    {
        var bytes = Utf8.GetBytes(line + "\n");
        lock (_gate)
        {
            long start = -1;
            try
            {
                var s = Open();
                start = s.Length;
                if (start > 0 && start + bytes.Length > Limit)
                {
                    Rotate();
                    s = Open();
                    start = 0;
                }
                s.Seek(start, SeekOrigin.Begin);
                s.Write(bytes);
                s.Flush();
                LastError = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                LastError = e.Message;
                CutBack(start);
                return false;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private FileStream Open()
    {
        if (_stream != null) return _stream;
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // No buffer of its own: each line goes to the file in one write, and closing has nothing left to flush.
        _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        return _stream;
    }

    private void Rotate()
    {
        Close();
        File.Move(Path, PreviousPath, overwrite: true);
    }

    // A write that failed part-way leaves the file as it was before it.
    private void CutBack(long start)
    {
        try
        {
            if (start >= 0 && _stream != null && _stream.Length > start) _stream.SetLength(start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Close(); }
        // A file that is in a bad state is opened again at the next line.
        if (start < 0) Close();
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _stream = null;
    }
}
