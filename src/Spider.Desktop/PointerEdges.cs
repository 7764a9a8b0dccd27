using System.Numerics;

namespace Spider.Desktop;

/// <summary>
/// Every change of the primary button seen between two frames, with the pointer where it happened. The
/// window is polled several times while a frame waits for its slot, and a press and release can both fall
/// in that wait: the engine samples the button once a frame, so the edges are handed out one a frame and
/// such a tap becomes a press in one frame and a release in the next instead of nothing.
/// </summary>
internal sealed class PointerEdges
{
    public const int Capacity = 32;
    private readonly (bool down, Vector2 at)[] _queue = new (bool, Vector2)[Capacity];
    private int _head, _count;
    private bool _last;

    /// <summary>The button state after the newest edge recorded.</summary>
    public bool Down => _last;

    public int Pending => _count;

    /// <summary>Records the state seen by a poll; only a change makes an edge.</summary>
    public void Observe(bool down, Vector2 at)
    {
        if (down == _last) return;
        _last = down;
        if (_count == Capacity)
        {
            // Far behind: drop the oldest press and release together, so presses and releases still alternate.
            _head = (_head + 2) % Capacity;
            _count -= 2;
        }
        _queue[(_head + _count++) % Capacity] = (down, at);
    }

    /// <summary>
    /// The button state and pointer for the next frame: the oldest edge not yet handed out, or the live
    /// state when none is waiting.
    /// </summary>
    public (bool down, Vector2 at) Next(Vector2 live)
    {
        if (_count == 0) return (_last, live);
        var e = _queue[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return e;
    }

    /// <summary>Forgets waiting edges and takes the given state as the current one (when a script hands the pointer back).</summary>
    public void Reset(bool down)
    {
        _head = _count = 0;
        _last = down;
    }
}
