using Raylib_cs;
using Spider.Platform;

namespace Spider.Desktop;

/// <summary>The keys the game listens to, as the window reports them. Keys that do nothing are left out.</summary>
internal static class DesktopKeys
{
    public static readonly (KeyboardKey key, KeyCode code)[] Map =
    {
        (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F11, KeyCode.F11),
        (KeyboardKey.N, KeyCode.N), (KeyboardKey.U, KeyCode.U), (KeyboardKey.H, KeyCode.H),
        (KeyboardKey.Z, KeyCode.Z), (KeyboardKey.D, KeyCode.D),
        // Held with another key: Ctrl+Z, Ctrl+N, Alt+Enter.
        (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
    };
}
