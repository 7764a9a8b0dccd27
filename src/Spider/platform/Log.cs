namespace Spider.Platform;

/// <summary>The game's log. Lines go to every sink; by default to standard error.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Sinks = new() { line => Console.Error.WriteLine(line) };

    public static void Info(string line)
    {
        Action<string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks) s(line);
    }

    public static void AddSink(Action<string> sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(Action<string> sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    /// <summary>Replaces every sink, e.g. to keep a test's output quiet.</summary>
    public static void SetSinks(params Action<string>[] sinks)
    {
        lock (Gate)
        {
            Sinks.Clear();
            Sinks.AddRange(sinks);
        }
    }
}
