using System.Text;

namespace SmashHeat.Engine;

/// <summary>
/// Appends log lines to a file, each written straight through so a crash keeps the log. The
/// file is rotated when it passes <see cref="MaxBytes"/>: "X.log" becomes "X.log.1", the older
/// ones move up and the oldest beyond <see cref="KeptFiles"/> is deleted. A write that fails
/// (a full disk) never reaches the game: the line is dropped, the failure is reported once to
/// <see cref="StorageAlarm"/>, and writing is tried again every few seconds.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public const int DefaultKeptFiles = 4;

    private const long RetryMilliseconds = 2000;

    private readonly string _path;
    private readonly object _gate = new();
    private FileStream? _stream;
    private long _length;
    private long _retryAt;
    private byte[] _buffer = new byte[512];
    private bool _cannotRotate;

    /// <summary>Opens (or creates) the file, rotating it first when it is already over the size.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        _path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        if (File.Exists(_path) && new FileInfo(_path).Length >= maxBytes)
        {
            Rotate();
        }

        _stream = Open();
    }

    public long MaxBytes { get; }

    public int KeptFiles { get; }

    public string FilePath => _path;

    /// <summary>True while writes fail and lines are being dropped.</summary>
    public bool IsFailing { get; private set; }

    public void Write(in LogEntry entry)
    {
        // A start writes its fatal line here directly while a worker may still log through Log.
        lock (_gate)
        {
            WriteLocked(entry);
        }
    }

    private void WriteLocked(in LogEntry entry)
    {
        var now = Environment.TickCount64;
        if (IsFailing && now < _retryAt)
        {
            return;
        }

        try
        {
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.Label(entry.Severity)}] {entry.Message}\n";
            var count = Encoding.UTF8.GetMaxByteCount(line.Length);
            if (_buffer.Length < count)
            {
                _buffer = new byte[Math.Max(count, _buffer.Length * 2)];
            }

            count = Encoding.UTF8.GetBytes(line, _buffer);
            if (_length + count > MaxBytes && _length > 0 && !_cannotRotate)
            {
                _stream?.Dispose();
                _stream = null;
                Rotate();
            }

            _stream ??= Open();
            _stream.Write(_buffer, 0, count);
            _length += count;
            if (IsFailing)
            {
                IsFailing = false;
                StorageAlarm.Resolve(_path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            IsFailing = true;
            _retryAt = now + RetryMilliseconds;
            StorageAlarm.Report(_path, e);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _stream?.Dispose();
            }
            catch (IOException)
            {
                // Nothing is buffered; closing a file on a full disk has nothing left to lose.
            }

            _stream = null;
        }
    }

    private FileStream Open()
    {
        // Unbuffered: each line is one write, so a failed line leaves nothing half-written behind it.
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 0);
        _length = stream.CanSeek ? stream.Length : 0;
        return stream;
    }

    private void Rotate()
    {
        try
        {
            File.Delete($"{_path}.{KeptFiles}");
            for (var i = KeptFiles - 1; i >= 1; i--)
            {
                if (File.Exists($"{_path}.{i}"))
                {
                    File.Move($"{_path}.{i}", $"{_path}.{i + 1}", overwrite: true);
                }
            }

            if (KeptFiles > 0)
            {
                File.Move(_path, $"{_path}.1", overwrite: true);
            }
            else
            {
                File.Delete(_path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old log stays where it is and keeps growing; losing log lines would be worse.
            _cannotRotate = true;
        }
    }
}
