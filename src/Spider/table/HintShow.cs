using Spider.Platform;

namespace Spider.Table;

/// <summary>
/// The hint on show: the moves offered, the one gliding now, the glowing copies of its cards, and the tweens that
/// move and fade them, all stopped together when anything else acts on the table.
/// </summary>
public sealed class HintShow
{
    /// <summary>The moves offered, in the order they are shown.</summary>
    public List<HintMove>? moves;

    /// <summary>The move shown now; one past the last when they have all been shown.</summary>
    public int index;

    public int length;

    /// <summary>"hint_cmc": the copies glide inside it.</summary>
    public GameObject holder = null!;

    public readonly List<GameObject> copies = new();

    /// <summary>A hint's glide or pause is running.</summary>
    public bool showing;

    /// <summary>The glides, pauses and fades to stop with the hint.</summary>
    public List<Tween>? tweens;

    /// <summary>Stops every tween of the hint at once and removes its card copies; safe when none runs.</summary>
    public void Stop()
    {
        while (tweens is { Count: > 0 })
        {
            var t = tweens[0];
            t.Pause();
            t.Kill();
            tweens.RemoveAt(0);
            showing = false;
        }
        while (copies.Count > 0)
        {
            var copy = copies[0];
            if (!copy.IsDestroyed) GameObject.Destroy(copy);
            copies.RemoveAt(0);
        }
    }
}
