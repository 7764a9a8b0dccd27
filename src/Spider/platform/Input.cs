using System.Numerics;

namespace Spider.Platform;

public enum KeyCode
{
    None, DownArrow, UpArrow, LeftArrow, RightArrow, Escape, Enter, Space, F1, N, R, U, H,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, Backspace,
    Z, D, F2, F11, LeftControl, RightControl, LeftAlt, RightAlt, Tab, LeftShift, RightShift, B, F,
}

/// <summary>What the host reports before each frame: the raw pointer and keyboard state.</summary>
public sealed class RawInput
{
    /// <summary>Pointer in screen pixels of the virtual screen, origin bottom-left, y up.</summary>
    public Vector2 pointer;
    public bool primaryDown;
    public int touchCount;
    /// <summary>Keys that went down since the previous frame.</summary>
    public readonly HashSet<KeyCode> keysPressed = new();
    public readonly HashSet<KeyCode> keysHeld = new();
}

public sealed class InputState
{
    internal bool wasDown, isDown;
    internal Vector2 pointer;
    internal int touches;
    internal readonly HashSet<KeyCode> pressed = new(), held = new();

    internal void Sample(RawInput raw)
    {
        wasDown = isDown;
        isDown = raw.primaryDown;
        pointer = raw.pointer;
        touches = raw.touchCount;
        // Typed loops: UnionWith takes an IEnumerable and boxes the enumerator while a key is down.
        pressed.Clear();
        foreach (var k in raw.keysPressed) pressed.Add(k);
        raw.keysPressed.Clear();
        held.Clear();
        foreach (var k in raw.keysHeld) held.Add(k);
    }
}

/// <summary>Pointer and keys as sampled at the start of the current frame.</summary>
public static class Input
{
    private static InputState S => Engine.Current.InputState;
    public static Vector3 mousePosition => new(S.pointer, 0);
    public static bool GetMouseButtonDown(int button) => button == 0 && S.isDown && !S.wasDown;
    public static bool GetMouseButton(int button) => button == 0 && S.isDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !S.isDown && S.wasDown;
    public static int touchCount => S.touches;
    public static bool GetKeyDown(KeyCode key) => S.pressed.Contains(key);
    public static bool GetKey(KeyCode key) => S.held.Contains(key);
}
