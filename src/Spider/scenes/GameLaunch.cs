namespace Spider.Scenes;

/// <summary>What the command line asks of the first table: set by the host before the game scene starts.</summary>
public static class GameLaunch
{
    /// <summary>A deal number to start at once, instead of resuming or inviting to deal.</summary>
    public static int? DealNumber;

    /// <summary>Today's deal of the kept difficulty, instead of resuming or inviting to deal.</summary>
    public static bool Daily;
}
