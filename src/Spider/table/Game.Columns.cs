namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>Lays all ten columns out again.</summary>
    public void Update_groups()
    {
        foreach (var g in groupScript)
        {
            g.restore();
            g.FixScale();
        }
    }

    /// <summary>Squeezes the first column that reaches the bottom of the screen; with none, the completion test is over.</summary>
    public void SearchMostLongGroup()
    {
        foreach (var g in groupScript)
        {
            if (!g.ChechIfThisGroupReachTheBottom()) continue;
            g.FixScale();
            return;
        }
        isTestingRemove = false;
    }
}
