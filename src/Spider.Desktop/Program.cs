/*
 * Starts the game and turns its outcome into an exit code. Main first checks what can be refused
 * cheaply: arguments, script, screenshot folder, game files and display, each failure ending with
 * one line on standard error. Only then does it open the log in the data folder, hook the stop
 * signals, and build and run the app. Exceptions from that last stage end in Failure, with
 * unexpected ones also written to a crash file by CrashReport.
 */
using Spider.Platform;

namespace Spider.Desktop;

public static class Program
{
    public const int Failure = 1;
    /// <summary>
    /// Covers more than bad arguments: missing game files and a display problem return it too.
    /// </summary>
    public const int BadUsage = 2;

    public static int Main(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.options is not { } options)
        {
            // No options and no error ends quietly with the parser's exit code.
            if (parsed.error != null) Console.Error.WriteLine($"Error: {parsed.error} (see --help)");
            return parsed.exitCode;
        }

        InputScript? script = null;
        if (options.scriptFile != null)
        {
            var name = Log.Quote(options.scriptFile);
            try
            {
                script = InputScript.Load(options.scriptFile);
            }
            catch (InputScript.FileException e)
            {
                Console.Error.WriteLine($"Error: the script {name} {e.Message}.");
                return BadUsage;
            }
            catch (InputScript.FormatException e)
            {
                Console.Error.WriteLine($"Error: {name} {e.Message}");
                return BadUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Error: cannot read the script {name}: {Log.Quote(e.Message)}");
                return BadUsage;
            }
        }

        if (options.screenshotFile != null)
        {
            if (Directory.Exists(options.screenshotFile))
            {
                Console.Error.WriteLine($"Error: the screenshot {Log.Quote(options.screenshotFile)} names a folder; give a file name.");
                return BadUsage;
            }
            // A bare "shot.png" has an empty folder part, which CreateDirectory rejects, so the
            // path is made absolute first. The result is null only for a root, which the folder
            // check above has already turned away.
            var folder = Path.GetDirectoryName(Path.GetFullPath(options.screenshotFile))!;
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Error: cannot make the folder {Log.Quote(folder)} for the screenshot: {Log.Quote(e.Message)}");
                return BadUsage;
            }
        }

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var missing = Startup.MissingAssets(assets);
        if (missing.Count > 0)
        {
            Console.Error.WriteLine($"Error: game files missing from {assets}: {string.Join(", ", missing)}");
            return BadUsage;
        }
        if (Startup.DisplayProblem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine($"Error: {problem}");
            return BadUsage;
        }

        var dataDir = options.dataDir ?? Startup.DefaultDataDir(Environment.GetEnvironmentVariable);
        options.windowFile = Path.Combine(dataDir, WindowPlacement.FileName);
        // Declared outside the try, so the log is still open when the catch and finally blocks
        // below run.
        using var logFile = Log.Configure(Path.Combine(dataDir, Startup.LogFile), options.verbose);
        Store? store = null;
        DesktopApp? app = null;
        try
        {
            // The handlers come first: a stop asked for while the window opens still ends the game cleanly.
            var stopAsked = false;
            DesktopApp? running = null;
            void AskStop()
            {
                stopAsked = true;
                running?.RequestStop();
            }
            // Without Cancel the runtime would end the process at once and skip the finally block.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; AskStop(); };
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; AskStop(); });
            // The store opens when the app calls this lambda; assigning the local lets the finally
            // block reach it even if the constructor then throws.
            app = new DesktopApp(options, assets, () => store = Store.Open(Path.Combine(dataDir, Startup.StoreFile)), script);
            running = app;
            // A stop during construction found running still null and only set the flag, so it is
            // passed on here. One landing just after the assignment may be requested twice.
            if (stopAsked) app.RequestStop();
            return app.Run();
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"Error: {Log.Quote(e.Message)}");
            return Failure;
        }
        catch (Exception e)
        {
            var report = CrashReport(dataDir, e);
            Log.Error($"The game stopped on an internal error ({e.GetType().Name}: {Log.Quote(e.Message)}).{report}");
            return Failure;
        }
        finally
        {
            // The store is disposed here only when no app was constructed.
            if (app != null) app.Dispose();
            else store?.Dispose();
        }
    }

    /// <summary>Writes the details of a crash next to the saved data; returns a sentence saying where.</summary>
    private static string CrashReport(string dataDir, Exception e)
    {
        // Any failure to write gives an empty string, so the caller still logs the crash itself.
        // On success the sentence starts with a space, as it is appended straight after a full
        // stop.
        try
        {
            Directory.CreateDirectory(dataDir);
            var file = Path.Combine(dataDir, "crash.log");
            // Appending keeps the reports of earlier crashes.
            File.AppendAllText(file, $"{DateTime.Now:O}\n{e}\n\n");
            return $" Details are in {file}.";
        }
        catch (Exception)
        {
            return "";
        }
    }
}
