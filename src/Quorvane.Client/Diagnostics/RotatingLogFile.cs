namespace Quorvane.Client.Diagnostics;

/// <summary>
/// A log file that is rotated by size: when a line would take it past <see cref="MaxBytes"/>, the file
/// becomes "name.1" (the older ones shift to ".2" ... and the oldest beyond <see cref="KeepFiles"/> is
/// deleted) and a fresh file starts. Not thread-safe: the caller serialises writes.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    private StreamWriter? _writer;
    private long _length;

    /// <param name="path">The current file; rotated copies sit beside it with ".1", ".2", ... appended.</param>
    /// <param name="maxBytes">Size at which the file is rotated (at least 1 KB).</param>
    /// <param name="keepFiles">Rotated files kept besides the current one (0 keeps none).</param>
    public RotatingLogFile(string path, long maxBytes, int keepFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
        MaxBytes = Math.Max(1024, maxBytes);
        KeepFiles = Math.Clamp(keepFiles, 0, 20);
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }

    /// <summary>The name of the rotated file <paramref name="index"/> (1 = the newest).</summary>
    public string RotatedPath(int index) => Path + "." + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Appends one line, rotating first when it would not fit. IO errors reach the caller.</summary>
    public void WriteLine(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        if (_writer == null) Open();
        if (_length > 0 && _length + bytes > MaxBytes)
        {
            Rotate();
            Open();
        }
        _writer!.Write(line);
        _writer.Write('\n');
        _length += bytes;
    }

    private void Open()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        if (KeepFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete(RotatedPath(KeepFiles));
        for (var i = KeepFiles - 1; i >= 1; i--)
            if (File.Exists(RotatedPath(i))) File.Move(RotatedPath(i), RotatedPath(i + 1));
        File.Move(Path, RotatedPath(1));
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
