using System.Diagnostics;
using Spider.Platform;

namespace ShotScripts;

/// <summary>
/// Plays every screenshot's game in the headless engine and writes what it did as a script of pointer and key
/// events in window pixels, so that the desktop game replays exactly that game frame for frame. Writes
/// NAME.script beside each picture and docs/screenshots/shots.txt, the list make.sh takes the pictures from.
///
///   dotnet run --project tools/ShotScripts -- [REPO] [NAME...]
/// </summary>
public static class Program
{
    public const string SetupScript = "docs/screenshots/four-suits-setup.script";

    public static int Main(string[] args)
    {
        // seed-history KIND DIR: a data folder for the pictures of docs/screenshots/make-history.sh.
        if (args is ["seed-history", var kind, var folder]) return HistorySeed.Run(kind, folder);
        var named = args.Length > 0 && Directory.Exists(args[0]);
        var repo = named ? args[0] : ".";
        var only = args.Skip(named ? 1 : 0).ToHashSet();
        if (!Directory.Exists(Path.Combine(repo, "docs/screenshots")))
        {
            Console.Error.WriteLine($"Error: {Path.GetFullPath(repo)} has no docs/screenshots: run from the repository's root or name it.");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("shotscripts");
        try
        {
            // The short run that chooses four suits, and the data folder it leaves, for the four-suit shots.
            var setupStore = Path.Combine(work.FullName, "setup.db");
            int setupFrames;
            using (var sim = new Sim(new Launch(), Store.Open(setupStore)))
            {
                sim.Comment("Choose four suits from the invitation, in a data folder that the four-suit shots then start from.");
                Shots.ChooseFourSuits(sim);
                setupFrames = sim.Frames;
                Write(Path.Combine(repo, SetupScript), sim, "four-suits-setup", setupFrames, "");
            }

            var list = new List<string>
            {
                "# Written by tools/ShotScripts: NAME FOLDER FRAMES SETUP OPTIONS. SETUP is - or four-suits (the data folder",
                "# first gets four-suits-setup.script's run), and resize=WxH@F has the window resized while the script holds still",
                "# from frame F on.",
                $"four-suits-setup docs/screenshots {setupFrames} - --ads off",
            };
            foreach (var shot in Shots.All)
            {
                if (only.Count > 0 && !only.Contains(shot.Name)) continue;
                var clock = Stopwatch.StartNew();
                Store? store = null;
                if (shot.FourSuits)
                {
                    var copy = Path.Combine(work.FullName, shot.Name + ".db");
                    File.Copy(setupStore, copy);
                    store = Store.Open(copy);
                }
                using var sim = new Sim(shot.Launch, store);
                sim.Comment(shot.Caption + ".");
                shot.Play(sim);
                var setup = string.Join(",", new[] { shot.FourSuits ? "four-suits" : null, shot.ResizeTo != null ? $"resize={shot.ResizeTo}@{sim.HoldFrom}" : null }
                    .Where(s => s != null));
                Write(Path.Combine(repo, shot.Folder, shot.Name + ".script"), sim, shot.Name, sim.Frames, shot.Launch.Options());
                list.Add($"{shot.Name} {shot.Folder} {sim.Frames} {(setup == "" ? "-" : setup)} {shot.Launch.Options()}".TrimEnd());
                Console.WriteLine($"{shot.Name}: {sim.Frames} frames, {sim.Lines.Count(l => !l.StartsWith('#'))} events ({clock.ElapsedMilliseconds} ms)");
            }
            if (only.Count == 0) File.WriteAllLines(Path.Combine(repo, "docs/screenshots/shots.txt"), list);
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Error: {e.Message}");
            return 1;
        }
        finally
        {
            work.Delete(true);
        }
    }

    private static void Write(string file, Sim sim, string name, int frames, string options)
    {
        // Empty options leave two spaces before --frames, which the Replace closes up.
        var head = new[]
        {
            $"# Made by tools/ShotScripts for {name}.png: {options} --frames {frames}".Replace("  ", " "),
        };
        File.WriteAllLines(file, head.Concat(sim.Lines));
    }
}
