using System.Globalization;
using System.Text;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// The console's lines, also written to "logs/qvplay.log" in the data folder: the file a player can send when
/// something went wrong (a windowed Windows program has no console at all). Each line is written through at once, so
/// a crash loses nothing. The last start's file moves to qvplay.1.log, the one before to qvplay.2.log, and so on up to
/// <see cref="Kept"/> files; a file that grows past <see cref="MaxBytes"/> moves on the same way during a run.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const string FileName = "qvplay.log";
    public const int Kept = 5;
    public const long MaxBytes = 8 * 1024 * 1024;

    readonly object _gate = new();
    readonly string _path;
    FileStream? _file;
    bool _lineStart = true;

    LogFile(string path)
    {
        _path = path;
        Rotate();
    }

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>The file of this run.</summary>
    public string Path => _path;

    /// <summary>The log folder of <paramref name="dataFolder"/>.</summary>
    public static string FolderIn(string dataFolder) => System.IO.Path.Combine(dataFolder, "logs");

    /// <summary>
    /// Sends the console's output and error lines to the log file in <paramref name="dataFolder"/> as well; null (and
    /// the console alone) when the file cannot be made.
    /// </summary>
    public static LogFile? Start(string dataFolder)
    {
        try
        {
            var log = Open(dataFolder);
            Console.SetOut(TextWriter.Synchronized(new Tee(Console.Out, log)));
            Console.SetError(TextWriter.Synchronized(new Tee(Console.Error, log)));
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"QVPlay: no log file ({e.Message}); the log goes to the console only");
            return null;
        }
    }

    /// <summary>A new log file of a run in <paramref name="dataFolder"/>, the earlier ones moved on.</summary>
    public static LogFile Open(string dataFolder)
    {
        var folder = FolderIn(dataFolder);
        Directory.CreateDirectory(folder);
        return new LogFile(System.IO.Path.Combine(folder, FileName));
    }

    public override void Write(char value) => Write(value.ToString());

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        lock (_gate)
        {
            if (_file == null) return;
            var text = new StringBuilder(value.Length + 16);
            foreach (var c in value)
            {
                if (_lineStart && c != '\n') text.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                if (c != '\r') text.Append(c);
                _lineStart = c == '\n';
            }
            try
            {
                var bytes = Encoding.UTF8.GetBytes(text.ToString());
                _file.Write(bytes);
                _file.Flush();
                if (_lineStart && _file.Length > MaxBytes) Rotate();
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console keeps the lines.
                _file.Dispose();
                _file = null;
            }
        }
    }

    public override void WriteLine(string? value) => Write((value ?? "") + "\n");

    // Moves qvplay.log to qvplay.1.log (and each older one up a number, the oldest dropped), then starts a new file.
    void Rotate()
    {
        _file?.Dispose();
        _file = null;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(_path)!;
            string Numbered(int n) => System.IO.Path.Combine(folder, $"qvplay.{n}.log");
            File.Delete(Numbered(Kept - 1));
            for (var n = Kept - 2; n >= 1; n--)
                if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1));
            if (File.Exists(_path)) File.Move(_path, Numbered(1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another running copy holds the file (Windows): this run appends to it.
        }
        _file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) lock (_gate) _file?.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>Writes to the console and the log file alike.</summary>
    sealed class Tee(TextWriter console, LogFile file) : TextWriter
    {
        public override Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            console.Write(value);
            file.Write(value);
        }

        public override void Write(string? value)
        {
            console.Write(value);
            file.Write(value);
        }

        public override void WriteLine(string? value)
        {
            console.WriteLine(value);
            file.WriteLine(value);
        }

        public override void Flush() => console.Flush();
    }
}
