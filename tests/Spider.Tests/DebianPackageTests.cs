/*
 * Builds a Debian package from an already published native build, installs it with dpkg into a
 * temporary root, runs the installed command and removes the package again. PackagedFactAttribute
 * first decides whether the machine can do this and skips the test otherwise. The test's steps
 * have a fixed order, since each uses what an earlier one left in the temporary folder. Every
 * program goes through the longer Run overload, where a non-zero exit code fails the test, so the
 * steps do not check exit codes themselves.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Spider.Tests;

/// <summary>
/// The Debian package of the native build: made by packaging/linux/build-deb.sh from the published program
/// that SPIDER_PUBLISHED_GAME names, installed with dpkg into a clean folder tree, run from there, removed.
/// </summary>
public class DebianPackageTests
{
    private readonly ITestOutputHelper _out;
    public DebianPackageTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The reasons are tried in order and the first that applies becomes the skip text, so an unset
    /// variable hides missing tools, and the display is asked about only when the variable and the
    /// tools are there.
    /// </summary>
    public sealed class PackagedFactAttribute : FactAttribute
    {
        public PackagedFactAttribute()
        {
            var missing = new[] { "dpkg", "dpkg-deb", "desktop-file-validate", "appstreamcli" }.Where(t => Which(t) == null).ToList();
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PublishedBuildTests.Variable)))
                Skip = $"{PublishedBuildTests.Variable} is not set: no native build to package.";
            else if (missing.Count > 0) Skip = $"Not installed: {string.Join(", ", missing)} (Debian: dpkg, desktop-file-utils, appstream).";
            else if (!VirtualDisplay.Available) Skip = "No display and no Xvfb: the installed game cannot be run.";
        }
    }

    [PackagedFact]
    public void The_package_installs_runs_and_goes_away_again()
    {
        // The variable names the program file; the script is given the folder around it. The
        // null-forgiving marks hold because the attribute skips the test when the variable is
        // empty.
        var published = Path.GetDirectoryName(Path.GetFullPath(Environment.GetEnvironmentVariable(PublishedBuildTests.Variable)!))!;
        var dir = Directory.CreateTempSubdirectory("spider-deb-").FullName;
        try
        {
            var built = Run("sh", dir, Script(), published, Path.Combine(dir, "out"));
            // The script's last line of output is taken as the path of the package. Trim comes
            // first, or the final newline would make the last element empty.
            var deb = built.stdout.Trim().Split('\n').Last();
            Assert.True(File.Exists(deb), $"no package: {built.stdout}");
            Assert.Equal("spider-solitaire", Run("dpkg-deb", dir, "-f", deb, "Package").stdout.Trim());

            // A tree of its own with an empty package database: dpkg installs there as it would on a machine.
            var root = Path.Combine(dir, "root");
            var admin = Path.Combine(root, "var", "lib", "dpkg");
            Directory.CreateDirectory(Path.Combine(admin, "info"));
            Directory.CreateDirectory(Path.Combine(admin, "updates"));
            File.WriteAllText(Path.Combine(admin, "status"), "");
            // The libraries it depends on are the machine's, not the tree's.
            string[] dpkg = { $"--root={root}", "--force-not-root", "--force-depends", "--log=/dev/null" };
            // The removal further down passes the same shared options, so both act on this tree's
            // database and not on the machine's.
            Run("dpkg", dir, dpkg.Append("-i").Append(deb).ToArray());

            var files = Run("dpkg", dir, $"--root={root}", "-L", "spider-solitaire").stdout.Split('\n').Select(l => l.Trim()).ToHashSet();
            foreach (var f in new[]
                     {
                         "/usr/bin/spider-solitaire", "/usr/lib/spider-solitaire/Spider.Desktop", "/usr/share/applications/spider-solitaire.desktop",
                         "/usr/share/icons/hicolor/32x32/apps/spider-solitaire.png", "/usr/share/icons/hicolor/48x48/apps/spider-solitaire.png",
                         "/usr/share/icons/hicolor/128x128/apps/spider-solitaire.png", "/usr/share/icons/hicolor/256x256/apps/spider-solitaire.png",
                     })
                Assert.Contains(f, files);
            Assert.Contains(files, f => f.StartsWith("/usr/share/metainfo/", StringComparison.Ordinal) && f.EndsWith(".metainfo.xml", StringComparison.Ordinal));
            var entry = File.ReadAllText(Path.Combine(root, "usr/share/applications/spider-solitaire.desktop"));
            Assert.Contains("Exec=spider-solitaire", entry);

            // The command on the PATH runs the game from the tree: a few frames and a screenshot of them.
            var shot = Path.Combine(dir, "installed.png");
            using (var display = VirtualDisplay.Open())
                Run(Path.Combine(root, "usr/bin/spider-solitaire"), dir, new Dictionary<string, string> { ["DISPLAY"] = display.name },
                    "--frames", "30", "--ads", "off", "--seed", "1", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            var png = Png.Read(shot);
            Assert.Equal((1334, 750), (png.width, png.height));

            Run("dpkg", dir, dpkg.Append("-r").Append("spider-solitaire").ToArray());
            // dpkg takes the folders it made away too, once they are empty.
            var usr = Path.Combine(root, "usr");
            // Only entries that are not folders count as left behind, so an empty folder under usr
            // passes. If dpkg removed usr itself there is nothing to list, and enumerating it
            // would throw.
            var left = Directory.Exists(usr)
                ? Directory.EnumerateFileSystemEntries(usr, "*", SearchOption.AllDirectories).Where(p => !Directory.Exists(p)).ToList()
                : new List<string>();
            Assert.True(left.Count == 0, $"left behind: {string.Join(", ", left.Take(5))}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string Script()
    {
        // Climbs from the test binaries' folder to the file system root, whose Parent is null, and
        // takes the first folder that holds the script.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "packaging", "linux", "build-deb.sh");
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("packaging/linux/build-deb.sh not found above " + AppContext.BaseDirectory);
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, tool)).FirstOrDefault(File.Exists);

    private (string stdout, string stderr) Run(string program, string dir, params string[] args) => Run(program, dir, null, args);

    /// <summary>
    /// Both streams are read while the program runs: waiting for the exit first could hang once a
    /// pipe buffer filled. Output is logged before the exit code is checked, so a failing step
    /// still shows what it printed.
    /// </summary>
    private (string stdout, string stderr) Run(string program, string dir, Dictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The shader cache goes into the temporary folder and is deleted with it. The caller's
        // variables are set afterwards and win over this one.
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(dir, "mesa");
        foreach (var (k, v) in env ?? new()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            Assert.Fail($"{program} did not finish within three minutes");
        }
        _out.WriteLine($"{program} {string.Join(' ', args)}: exit {p.ExitCode}\n{stdout.Result}{stderr.Result}");
        Assert.True(p.ExitCode == 0, $"{program} exited with {p.ExitCode}: {stderr.Result}");
        return (stdout.Result, stderr.Result);
    }
}
