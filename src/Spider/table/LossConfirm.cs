using Spider.Platform;

namespace Spider.Table;

/// <summary>The question asked before a game in progress is given up: its window, and what runs once the player agrees.</summary>
public sealed class LossConfirm
{
    /// <summary>The window as the scene built it; none on a table without it.</summary>
    public GameObject? window;

    private Action? _then;

    public bool Shown => window is { activeSelf: true };

    /// <summary>Shows the window; <paramref name="then"/> runs if the player agrees.</summary>
    public void Ask(Action then)
    {
        _then = then;
        window?.SetActive(true);
    }

    /// <summary>Puts the window away and hands back what was to run on agreeing, if anything.</summary>
    public Action? Close()
    {
        var then = _then;
        _then = null;
        window?.SetActive(false);
        return then;
    }
}
