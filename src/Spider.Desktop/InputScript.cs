using System.Globalization;
using System.Numerics;
using Spider.Platform;

namespace Spider.Desktop;

public enum ScriptAction { Press, Move, Release, Key, Focus }

/// <summary>
/// One scripted event: at <see cref="time"/> seconds, in window pixels (origin top-left). A key may come with a
/// <see cref="modifier"/> held for that frame (Ctrl+Z).
/// </summary>
public readonly record struct ScriptEvent(float time, ScriptAction action, Vector2 position = default, KeyCode key = KeyCode.None, bool focused = false,
    KeyCode modifier = KeyCode.None);

/// <summary>
/// A plain-text list of timed input events, one per line: "0.50 press 640 300", "0.60 move 700 320",
/// "0.70 release 700 320", "1.00 key ctrl+z", "2.00 focus off". Blank lines and text after '#' are ignored.
/// Times are seconds from the start and may not go backwards.
/// </summary>
public sealed class InputScript
{
    // Only keys the game gives a meaning to.
    private static readonly Dictionary<string, (KeyCode key, KeyCode modifier)> Keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["escape"] = (KeyCode.Escape, KeyCode.None),
        ["esc"] = (KeyCode.Escape, KeyCode.None),
        ["u"] = (KeyCode.U, KeyCode.None),
        ["ctrl+z"] = (KeyCode.Z, KeyCode.LeftControl),
        ["h"] = (KeyCode.H, KeyCode.None),
        ["b"] = (KeyCode.B, KeyCode.None),
        ["f"] = (KeyCode.F, KeyCode.None),
        ["space"] = (KeyCode.Space, KeyCode.None),
        ["d"] = (KeyCode.D, KeyCode.None),
        ["n"] = (KeyCode.N, KeyCode.None),
        ["f2"] = (KeyCode.F2, KeyCode.None),
        ["ctrl+n"] = (KeyCode.N, KeyCode.LeftControl),
        ["f1"] = (KeyCode.F1, KeyCode.None),
        ["f11"] = (KeyCode.F11, KeyCode.None),
        ["alt+enter"] = (KeyCode.Enter, KeyCode.LeftAlt),
        ["down"] = (KeyCode.DownArrow, KeyCode.None),
        ["up"] = (KeyCode.UpArrow, KeyCode.None),
        ["left"] = (KeyCode.LeftArrow, KeyCode.None),
        ["right"] = (KeyCode.RightArrow, KeyCode.None),
        ["tab"] = (KeyCode.Tab, KeyCode.None),
        ["shift+tab"] = (KeyCode.Tab, KeyCode.LeftShift),
        // Typing a deal number in the new-game window.
        ["enter"] = (KeyCode.Enter, KeyCode.None),
        ["backspace"] = (KeyCode.Backspace, KeyCode.None),
        ["0"] = (KeyCode.Alpha0, KeyCode.None),
        ["1"] = (KeyCode.Alpha1, KeyCode.None),
        ["2"] = (KeyCode.Alpha2, KeyCode.None),
        ["3"] = (KeyCode.Alpha3, KeyCode.None),
        ["4"] = (KeyCode.Alpha4, KeyCode.None),
        ["5"] = (KeyCode.Alpha5, KeyCode.None),
        ["6"] = (KeyCode.Alpha6, KeyCode.None),
        ["7"] = (KeyCode.Alpha7, KeyCode.None),
        ["8"] = (KeyCode.Alpha8, KeyCode.None),
        ["9"] = (KeyCode.Alpha9, KeyCode.None),
    };

    public InputScript(IReadOnlyList<ScriptEvent> events) => this.events = events;

    public IReadOnlyList<ScriptEvent> events { get; }

    public sealed class FormatException : Exception
    {
        // The line may hold any bytes: show them escaped rather than send them to the terminal.
        public FormatException(int line, string message) : base($"line {line}: {CommandLineParser.Printable(message)}") => this.line = line;
        public int line { get; }
    }

    /// <summary>Far more than any script needs (a million events), little enough to read at once.</summary>
    public const long MaxBytes = 16 << 20;
    /// <summary>Longest line read; a real event takes a few dozen characters.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>Why a script file cannot be read at all: not a regular file, or too big.</summary>
    public sealed class FileException(string message) : Exception(message);

    /// <summary>
    /// Reads a script from a regular file of at most <see cref="MaxBytes"/>, line by line. A device, a pipe or a
    /// folder is refused before it is opened, as a pipe would wait for a writer and a device may never end.
    /// </summary>
    public static InputScript Load(string file)
    {
        if (RegularFile.KindOf(file) is { } kind && kind != RegularFile.Kind.Regular)
            throw new FileException(kind == RegularFile.Kind.Folder ? "is a folder, not a file" : $"is {RegularFile.Describe(kind)}, not a regular file");
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        if (stream.Length > MaxBytes) throw new FileException($"is larger than {MaxBytes >> 20} MB");
        return Parse(ReadLines(stream));
    }

    /// <summary>The stream's lines, never more than <see cref="MaxBytes"/> in all nor a line past <see cref="MaxLineLength"/>.</summary>
    private static IEnumerable<string> ReadLines(Stream stream)
    {
        using var reader = new StreamReader(new CappedStream(stream, MaxBytes), System.Text.Encoding.UTF8, true, 4096);
        var line = new System.Text.StringBuilder(64);
        var number = 1;
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n')
            {
                yield return line.ToString().TrimEnd('\r');
                line.Clear();
                number++;
                continue;
            }
            if (line.Length >= MaxLineLength) throw new FormatException(number, $"longer than {MaxLineLength} characters.");
            line.Append((char)c);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    /// <summary>A stream that ends in an error past a given number of bytes (a file that grows while it is read).</summary>
    private sealed class CappedStream(Stream inner, long cap) : Stream
    {
        private long _read;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = inner.Read(buffer, offset, count);
            _read += n;
            if (_read > cap) throw new FileException($"is larger than {cap >> 20} MB");
            return n;
        }
    }

    /// <summary>Reads the lines of a script; a malformed line throws <see cref="FormatException"/> with its number.</summary>
    public static InputScript Parse(IEnumerable<string> lines)
    {
        var events = new List<ScriptEvent>();
        var number = 0;
        var last = 0f;
        foreach (var raw in lines)
        {
            number++;
            var hash = raw.IndexOf('#');
            var text = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (text.Length == 0) continue;
            var e = ParseLine(text, number);
            if (e.time < last) throw new FormatException(number, $"time {e.time.ToString(CultureInfo.InvariantCulture)} comes before the previous event's {last.ToString(CultureInfo.InvariantCulture)}.");
            last = e.time;
            events.Add(e);
        }
        return new InputScript(events);
    }

    private static ScriptEvent ParseLine(string text, int line)
    {
        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !float.IsFinite(time) || time < 0)
            throw new FormatException(line, $"expected a time in seconds first, not '{parts[0]}'.");
        if (parts.Length < 2) throw new FormatException(line, "expected an event after the time (press, move, release, key or focus).");
        var verb = parts[1].ToLowerInvariant();
        switch (verb)
        {
            case "press" or "move" or "release":
                if (parts.Length != 4) throw new FormatException(line, $"expected '{verb} X Y' in window pixels.");
                var x = Coordinate(parts[2], line);
                var y = Coordinate(parts[3], line);
                var action = verb == "press" ? ScriptAction.Press : verb == "move" ? ScriptAction.Move : ScriptAction.Release;
                return new ScriptEvent(time, action, new Vector2(x, y));
            case "key":
                if (parts.Length != 3) throw new FormatException(line, "expected 'key NAME', such as 'key space'.");
                if (!Keys.TryGetValue(parts[2], out var key))
                    throw new FormatException(line, $"unknown key '{parts[2]}' (known: {string.Join(", ", Keys.Keys)}).");
                return new ScriptEvent(time, ScriptAction.Key, key: key.key, modifier: key.modifier);
            case "focus":
                if (parts.Length != 3 || parts[2].ToLowerInvariant() is not ("on" or "off"))
                    throw new FormatException(line, "expected 'focus on' or 'focus off'.");
                return new ScriptEvent(time, ScriptAction.Focus, focused: parts[2].Equals("on", StringComparison.OrdinalIgnoreCase));
            default:
                throw new FormatException(line, $"unknown event '{parts[1]}' (expected press, move, release, key or focus).");
        }
    }

    private static float Coordinate(string s, int line)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new FormatException(line, $"expected a pixel coordinate, not '{s}'.");
    }
}

/// <summary>
/// Feeds a script into the engine's raw input as time passes. A button change ends the frame's events, so
/// that the frame sees the press or release where it happened, and a quick click still takes two frames.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private int _next;
    private readonly List<KeyCode> _held = new();

    public ScriptPlayer(InputScript script) => _events = script.events;

    public bool Finished => _next >= _events.Count;

    /// <summary>Applies the events due by <paramref name="elapsed"/> seconds.</summary>
    /// <param name="toVirtual">Maps window pixels to virtual-screen pixels (origin bottom-left).</param>
    /// <param name="setFocus">Called for a focus event.</param>
    public void Apply(float elapsed, RawInput raw, Func<Vector2, Vector2> toVirtual, Action<bool>? setFocus = null)
    {
        // A modifier is held for the one frame of its key.
        foreach (var k in _held) raw.keysHeld.Remove(k);
        _held.Clear();
        var buttonChanged = false;
        while (!buttonChanged && _next < _events.Count && _events[_next].time <= elapsed + 1e-5f)
        {
            var e = _events[_next];
            switch (e.action)
            {
                case ScriptAction.Press:
                    raw.pointer = toVirtual(e.position);
                    buttonChanged = !raw.primaryDown;
                    raw.primaryDown = true;
                    break;
                case ScriptAction.Release:
                    raw.pointer = toVirtual(e.position);
                    buttonChanged = raw.primaryDown;
                    raw.primaryDown = false;
                    break;
                case ScriptAction.Move:
                    raw.pointer = toVirtual(e.position);
                    break;
                case ScriptAction.Key:
                    raw.keysPressed.Add(e.key);
                    if (e.modifier != KeyCode.None && raw.keysHeld.Add(e.modifier)) _held.Add(e.modifier);
                    break;
                case ScriptAction.Focus:
                    setFocus?.Invoke(e.focused);
                    break;
            }
            _next++;
        }
    }
}
