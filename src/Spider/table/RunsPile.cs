using Spider.Platform;

namespace Spider.Table;

/// <summary>The completed-runs pile of a table: its marker right of the last column, and the king left on it for each run taken off.</summary>
public sealed class RunsPile
{
    /// <summary>"complete_glow": where the pile lies.</summary>
    public GameObject complete_glow = null!;

    /// <summary>The kings on the pile, the first run's first.</summary>
    public readonly List<GameObject> completeBigK_array = new();

    /// <summary>
    /// The runs sent to the pile, those still flying included. The view's count: the rules take a deal's runs off
    /// at once, the table sends them after the deal's last turn.
    /// </summary>
    public int completedCount;

    /// <summary>Suits of the completed runs in the order they were taken (the kings land later).</summary>
    internal readonly List<string> completedSuits = new();
}
