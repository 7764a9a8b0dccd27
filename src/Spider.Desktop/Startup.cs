using System.Runtime.InteropServices;
using Spider.Platform;
using Spider.Scenes;

namespace Spider.Desktop;

/// <summary>Checks made before a window is opened, each ending in one clear line when it fails.</summary>
public static class Startup
{
    public const string RegularFont = "fonts/DejaVuSans.ttf";
    public const string BoldFont = "fonts/DejaVuSans-Bold.ttf";
    public const string Icon = "images/icon.png";

    /// <summary>Every file the game needs, relative to the assets folder.</summary>
    public static IEnumerable<string> RequiredAssets()
    {
        foreach (var image in GameScene.Images.Concat(LoadingScene.Images).Concat(DeckColours.FourColourFaces).Concat(Themes.AllImages).Distinct()) yield return image + ".png";
        foreach (var sound in GameScene.Sounds) yield return sound + ".wav";
        foreach (var track in GameSound.MusicTracks) yield return track + ".qoa";
        yield return RegularFont;
        yield return BoldFont;
        yield return Icon;
    }

    /// <summary>What <paramref name="check"/> finds wrong with the file, or why it cannot be read; null when it is whole.</summary>
    public static string? AssetProblem(string file, Func<byte[], string?> check)
    {
        try
        {
            var info = new FileInfo(file);
            // Game files are small: anything far bigger is not one of them.
            if (info.Length > 64 << 20) return "far too big";
            return check(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"unreadable ({Log.Quote(e.Message)})";
        }
    }

    public static List<string> MissingAssets(string assetsRoot) =>
        RequiredAssets().Where(f => !File.Exists(Path.Combine(assetsRoot, f))).ToList();

    /// <summary>
    /// Why no window can be opened, or null when it can. On Linux the window library speaks X11 only and
    /// crashes the process when it cannot connect, so the connection is tried first.
    /// </summary>
    public static string? DisplayProblem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display to open the game window on (DISPLAY is unset)."
                : "the game window needs an X display (XWayland), and DISPLAY is unset.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X client library libX11.so.6 is not installed.";
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return "the OpenGL library libGL.so.1 is not installed.";
        unsafe
        {
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(0);
            if (connection == 0) return $"cannot connect to the display {display}.";
            close(connection);
        }
        return null;
    }

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/spider-solitaire or ~/.local/share/spider-solitaire on Linux,
    /// %APPDATA%\Spider Solitaire on Windows, ~/Library/Application Support/Spider Solitaire on macOS.
    /// </summary>
    public static string DefaultDataDir(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Spider Solitaire");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Spider Solitaire");
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "spider-solitaire");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "spider-solitaire");
    }

    public const string StoreFile = "prefs.db";
    /// <summary>Every log line of the last runs, beside the saved data; it keeps itself small.</summary>
    public const string LogFile = "spider.log";
}
