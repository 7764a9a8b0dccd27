/*
 * Runs a published game and the managed Spider.Desktop.dll with the same seed, script and frame
 * count, then compares their screenshots pixel by pixel. PublishedFact skips the test when no
 * program is named or no display can be had. Run starts each program on a virtual display and
 * fails on a timeout or a non-zero exit code, while DealScript finds the input script. After the
 * comparison, averages from Mean check that the picture shows a dealt table at all, which two
 * equally wrong pictures would not pass.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Spider.Tests;

/// <summary>
/// A published build (the native one, say) deals and draws the same table as the build under test. Runs
/// when SPIDER_PUBLISHED_GAME names the published program, as the CI script does after publishing.
/// </summary>
public class PublishedBuildTests
{
    public const string Variable = "SPIDER_PUBLISHED_GAME";
    private readonly ITestOutputHelper _out;
    public PublishedBuildTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Sets Skip while the attribute is being built, so the runner reports the test as skipped with
    /// the reason instead of passing it unrun.
    /// </summary>
    public sealed class PublishedFactAttribute : FactAttribute
    {
        public PublishedFactAttribute()
        {
            // The variable is looked at first, so a display is only asked about when there is a
            // build to run.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) Skip = $"{Variable} is not set: no published build to check.";
            else if (!VirtualDisplay.Available) Skip = "No display and no Xvfb: the published build cannot be run.";
        }
    }

    [PublishedFact]
    public void The_published_game_deals_and_draws_the_table_like_the_build_under_test()
    {
        var published = Path.GetFullPath(Environment.GetEnvironmentVariable(Variable)!);
        Assert.True(File.Exists(published), $"{published} does not exist");
        var dir = Directory.CreateTempSubdirectory("spider-published-").FullName;
        try
        {
            var script = DealScript();
            // Both runs get the same arguments except for the screenshot and the data folder named
            // after it: published.png uses the folder "published", managed.png "managed", so
            // neither run sees what the other saved.
            string[] Args(string shot) => new[] { "--seed", "1", "--ads", "off", "--frames", "480", "--script", script, "--screenshot", shot, "--data-dir", Path.Combine(dir, Path.GetFileNameWithoutExtension(shot)) };
            var nativeShot = Path.Combine(dir, "published.png");
            var managedShot = Path.Combine(dir, "managed.png");
            Run(published, dir, Args(nativeShot));
            Run("dotnet", dir, new[] { Path.Combine(AppContext.BaseDirectory, "Spider.Desktop.dll") }.Concat(Args(managedShot)).ToArray());

            var shot = Png.Read(nativeShot);
            var reference = Png.Read(managedShot);
            Assert.Equal((1334, 750), (shot.width, shot.height));
            // Equal sizes are needed before the loop below, which reads both pictures with the
            // same x and y.
            Assert.Equal((reference.width, reference.height), (shot.width, shot.height));
            // The same table, card for card: only rounding may differ.
            long diff = 0;
            for (var y = 0; y < shot.height; y++)
                for (var x = 0; x < shot.width; x++)
                {
                    var (a, b) = (shot[x, y], reference[x, y]);
                    diff += Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
                }
            // The mean is per colour channel: 1334 * 750 * 3 = 3,001,500 values, so the limit of
            // 1.0 lets the channels differ by less than one level on average.
            var mean = diff / (3.0 * shot.width * shot.height);
            _out.WriteLine($"mean difference from the managed build: {mean:0.000}");
            Assert.True(mean < 1.0, $"the published build draws a different table (mean difference {mean:0.00})");

            // And it is a dealt table: felt in the middle, card faces along the top, the dock below.
            var (felt, faces, dock) = (Mean(shot, 300, 350, 1000, 550), Mean(shot, 20, 150, 1150, 200), Mean(shot, 0, 705, 1334, 750));
            _out.WriteLine($"felt {felt}, faces {faces}, dock {dock}");
            // Green has to lead both red and blue by more than 30 levels: an average of (40, 110,
            // 60) passes, a grey or black picture does not.
            Assert.True(felt.g > felt.r + 30 && felt.g > felt.b + 30, $"no green felt in the middle: {felt}");
            Assert.True(faces.r > 150 && faces.g > 150 && faces.b > 150, $"no card faces along the top: {faces}");
            // The dock is only compared with the felt, by the sum of its channels, so no fixed
            // brightness is needed.
            Assert.True(dock.r + dock.g + dock.b < felt.r + felt.g + felt.b, $"no dark dock along the bottom: {dock}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The README's script that deals a game, found from the test's folder upwards.</summary>
    private static string DealScript()
    {
        // Climbs one folder at a time; the parent of the root is null, which ends the search and
        // leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "docs", "deal.script");
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("docs/deal.script not found above " + AppContext.BaseDirectory);
    }

    private static (int r, int g, int b) Mean(Png png, int x0, int y0, int x1, int y1)
    {
        // The right and bottom limits are exclusive and the averages are cut to whole numbers. The
        // rectangle must hold at least one pixel, or the division by n fails.
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = png[x, y];
                (r, g, b, n) = (r + p.r, g + p.g, b + p.b, n + 1);
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    private void Run(string program, string dir, string[] args)
    {
        // Declared before the process, so it is disposed after it and the display outlives the
        // program that draws on it.
        using var display = VirtualDisplay.Open();
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Passed one by one, so a path with spaces stays a single argument without any quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        // Keeps the shader cache inside the test's folder, where it is deleted with the rest.
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(dir, "mesa");
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs. If they were left until the end, a full
        // pipe would stall the program and the wait would run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Kills the child processes as well. The failure after it throws, so ExitCode is not
            // read after a timeout.
            p.Kill(true);
            Assert.Fail($"{program} did not finish within two minutes");
        }
        _out.WriteLine($"{program}: exit {p.ExitCode}\n{stdout.Result}{stderr.Result}");
        Assert.True(p.ExitCode == 0, $"{program} exited with {p.ExitCode}: {stderr.Result}");
    }
}
