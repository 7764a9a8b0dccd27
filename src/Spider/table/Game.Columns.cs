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

    /// <summary>Squeezes every column that reaches the bottom of the screen (a deal can make several).</summary>
    public void SearchMostLongGroup()
    {
        foreach (var g in groupScript)
            if (g.ChechIfThisGroupReachTheBottom()) g.FixScale();
    }
}
