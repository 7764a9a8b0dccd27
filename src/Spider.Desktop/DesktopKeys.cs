/*
 * Translates Raylib's key names into the platform layer's key codes, as one static table of pairs
 * with no logic of its own, so a key without a row here has no translation in it.
 */
using Raylib_cs;
using Spider.Platform;

namespace Spider.Desktop;

/// <summary>The keys the game listens to, as the window reports them. Keys that do nothing are left out.</summary>
internal static class DesktopKeys
{
    /// <summary>
    /// Each window key appears once, but a code may appear twice: Enter and KpEnter both give
    /// KeyCode.Enter, and Seven and Kp7 both give Alpha7. Going from key to code therefore has one
    /// answer, while going from code to key can have two, and a code with two rows counts as held
    /// while either key is down. Left and right Control, Alt and Shift keep separate codes, so a
    /// test for a modifier has to look at both sides.
    /// </summary>
    public static readonly (KeyboardKey key, KeyCode code)[] Map =
    {
        (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F11, KeyCode.F11),
        (KeyboardKey.N, KeyCode.N), (KeyboardKey.U, KeyCode.U), (KeyboardKey.H, KeyCode.H),
        (KeyboardKey.Z, KeyCode.Z), (KeyboardKey.D, KeyCode.D), (KeyboardKey.B, KeyCode.B), (KeyboardKey.F, KeyCode.F),
        // Deal numbers typed in the new-game window.
        (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Zero, KeyCode.Alpha0), (KeyboardKey.One, KeyCode.Alpha1), (KeyboardKey.Two, KeyCode.Alpha2),
        (KeyboardKey.Three, KeyCode.Alpha3), (KeyboardKey.Four, KeyCode.Alpha4), (KeyboardKey.Five, KeyCode.Alpha5),
        (KeyboardKey.Six, KeyCode.Alpha6), (KeyboardKey.Seven, KeyCode.Alpha7), (KeyboardKey.Eight, KeyCode.Alpha8),
        (KeyboardKey.Nine, KeyCode.Alpha9), (KeyboardKey.Kp0, KeyCode.Alpha0), (KeyboardKey.Kp1, KeyCode.Alpha1),
        (KeyboardKey.Kp2, KeyCode.Alpha2), (KeyboardKey.Kp3, KeyCode.Alpha3), (KeyboardKey.Kp4, KeyCode.Alpha4),
        (KeyboardKey.Kp5, KeyCode.Alpha5), (KeyboardKey.Kp6, KeyCode.Alpha6), (KeyboardKey.Kp7, KeyCode.Alpha7),
        (KeyboardKey.Kp8, KeyCode.Alpha8), (KeyboardKey.Kp9, KeyCode.Alpha9),
        // Held with another key: Ctrl+Z, Ctrl+N, Alt+Enter.
        (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
    };
}
