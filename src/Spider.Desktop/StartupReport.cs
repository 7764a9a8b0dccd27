using System.Diagnostics;
using System.Globalization;

namespace Spider.Desktop;

/// <summary>
/// How start-up went, frame by frame until the table's first frame: when it ended after launch, how long
/// its work took, what it allocated. Printed by --startup-report, one line of figures.
/// </summary>
internal sealed class StartupReport
{
    private readonly DateTime _launched = Process.GetCurrentProcess().StartTime;
    private readonly List<(double sinceLaunchMs, double workMs, long allocated, string scene)> _frames = new();

    public bool Done { get; private set; }

    public void Frame(double workMs, long allocated, string scene)
    {
        if (Done) return;
        _frames.Add(((DateTime.Now - _launched).TotalMilliseconds, workMs, allocated, scene));
        if (scene == Spider.Scenes.GameScene.Name) Done = true;
    }

    /// <summary>The figures, or null before the table's first frame.</summary>
    public string? Line()
    {
        if (!Done) return null;
        var last = _frames[^1];
        var loading = _frames.Take(_frames.Count - 1).Skip(1).ToList();
        var peak = PeakRssMb();
        return string.Create(CultureInfo.InvariantCulture,
            $"first frame {_frames[0].sinceLaunchMs:0} ms, table {last.sinceLaunchMs:0} ms after launch; " +
            $"{loading.Count} loading frames, slowest {(loading.Count == 0 ? 0 : loading.Max(f => f.workMs)):0.0} ms; " +
            $"table's first frame {last.workMs:0.0} ms, {last.allocated / 1024.0:0} KB allocated; peak memory {peak:0} MB");
    }

    /// <summary>Peak resident memory of the process so far, in MB (0 where the system does not say).</summary>
    public static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
    }
}
