using Spider.Platform;

namespace Spider.Table;

/// <summary>The completed-runs pile of a table: its marker right of the last column, and the king left on it for each run taken off.</summary>
public sealed class RunsPile
{
    /// <summary>"complete_glow": where the pile lies.</summary>
    public GameObject marker = null!;

    /// <summary>The kings on the pile, the first run's first.</summary>
    public readonly List<GameObject> kings = new();
}
