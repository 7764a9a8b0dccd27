using System.Text;

namespace Spider.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log. Every line goes to each sink whose level it reaches. By default warnings and errors go
/// to standard error; the running game's chatter (progress, records, advertising state) is information,
/// which a host sends to a file and shows on the console only when asked.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<(LogLevel min, Action<string> write)> Sinks = new() { (LogLevel.Warning, Console.Error.WriteLine) };
    private static (LogLevel min, Action<string> write)[] _snapshot = Sinks.ToArray();

    /// <summary>Longest piece of outside text a log line quotes.</summary>
    public const int QuoteLimit = 300;

    /// <summary>
    /// Outside text (a stored value, a script's word, a file name, a library's message) as a log line may show it:
    /// control characters, direction overrides and stray surrogates escaped so that nothing can garble or retitle
    /// the terminal or reorder the line, and anything past <paramref name="limit"/> characters cut off with a count.
    /// </summary>
    public static string Quote(string? text, int limit = QuoteLimit)
    {
        if (text == null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, limit) + 16);
        var i = 0;
        for (; i < text.Length && sb.Length < limit; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (c == '\t') sb.Append("\\t");
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c < 0x100 && char.IsControl(c)) sb.Append("\\x").Append(((int)c).ToString("X2"));
            else if (Unprintable(c)) sb.Append("\\u").Append(((int)c).ToString("X4"));
            else sb.Append(c);
        }
        if (i < text.Length) sb.Append("... (").Append(text.Length - i).Append(" more characters)");
        return sb.ToString();
    }

    // Direction marks and overrides, separators that end a line, lone surrogates and the stand-in for bytes that
    // were not text: none of them may reach a terminal as they are.
    private static bool Unprintable(char c) =>
        char.IsSurrogate(c) || c == '\uFFFD' || c == '\u061C' || c is >= '\u200B' and <= '\u200F' || c is >= '\u2028' and <= '\u202E' ||
        c is >= '\u2066' and <= '\u2069' || c == '\uFEFF' || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Control;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warn(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        var sinks = Volatile.Read(ref _snapshot);
        foreach (var (min, write) in sinks)
            if (level >= min) write(line);
    }

    /// <summary>Adds a sink for every line (or those from <paramref name="min"/> up).</summary>
    public static void AddSink(Action<string> sink, LogLevel min = LogLevel.Info)
    {
        lock (Gate)
        {
            Sinks.Add((min, sink));
            _snapshot = Sinks.ToArray();
        }
    }

    public static void RemoveSink(Action<string> sink)
    {
        lock (Gate)
        {
            Sinks.RemoveAll(s => s.write == sink);
            _snapshot = Sinks.ToArray();
        }
    }

    /// <summary>Replaces every sink with ones that take every line, e.g. to keep a test's output quiet.</summary>
    public static void SetSinks(params Action<string>[] sinks)
    {
        lock (Gate)
        {
            Sinks.Clear();
            foreach (var s in sinks) Sinks.Add((LogLevel.Info, s));
            _snapshot = Sinks.ToArray();
        }
    }

    /// <summary>
    /// The desktop arrangement: the console shows warnings and errors (everything when
    /// <paramref name="verbose"/>), and every line goes to <paramref name="file"/> when one is given.
    /// </summary>
    public static LogFile? Configure(string? file, bool verbose, TextWriter? console = null)
    {
        var con = console ?? Console.Error;
        var log = file == null ? null : LogFile.Open(file);
        lock (Gate)
        {
            Sinks.Clear();
            Sinks.Add((verbose ? LogLevel.Info : LogLevel.Warning, con.WriteLine));
            if (log != null) Sinks.Add((LogLevel.Info, log.WriteLine));
            _snapshot = Sinks.ToArray();
        }
        return log;
    }
}

/// <summary>
/// A log file that stays small: past <see cref="MaxBytes"/> it is renamed to ".old" (replacing the older
/// one) and a fresh file is started, so at most about twice that is ever kept.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 256 * 1024;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _length;

    private LogFile(string path, long maxBytes)
    {
        this.path = path;
        MaxBytes = maxBytes;
    }

    public string path { get; }
    public long MaxBytes { get; }

    /// <summary>Opens the file for appending; null when it cannot be written (the game runs on without it).</summary>
    public static LogFile? Open(string path, long maxBytes = DefaultMaxBytes)
    {
        var f = new LogFile(path, maxBytes);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            f.OpenWriter();
            return f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void OpenWriter()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _length = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        if (_length >= MaxBytes) Rotate();
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        File.Move(path, path + ".old", overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _length = 0;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void WriteLine(string line)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                var text = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}";
                var size = Encoding.UTF8.GetByteCount(text) + Environment.NewLine.Length;
                if (_length > 0 && _length + size > MaxBytes) Rotate();
                _writer!.WriteLine(text);
                _length += size;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a removed folder ends the file, not the game.
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
