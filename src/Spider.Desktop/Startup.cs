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
        foreach (var image in GameScene.Images.Concat(LoadingScene.Images).Distinct()) yield return image + ".png";
        foreach (var sound in GameScene.Sounds) yield return sound + ".wav";
        yield return RegularFont;
        yield return BoldFont;
        yield return Icon;
    }

    public static List<string> MissingAssets(string assetsRoot) =>
        RequiredAssets().Where(f => !File.Exists(Path.Combine(assetsRoot, f))).ToList();

    /// <summary>Without an X or Wayland display the native window library would crash the process.</summary>
    public static bool HasDisplay(Func<string, string?> env) =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/spider-solitaire or ~/.local/share/spider-solitaire on Linux,
    /// the application-data folder elsewhere.
    /// </summary>
    public static string DefaultDataDir(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Spider Solitaire");
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "spider-solitaire");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "spider-solitaire");
    }

    public const string StoreFile = "prefs.db";
}
