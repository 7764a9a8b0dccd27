namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>After a stock deal's last turn: the runs the rules took off with it fly to the pile, then tall columns refit.</summary>
    private void TakeDealtRunsOff()
    {
        var runs = dealtRunsOff;
        dealtRunsOff = Array.Empty<Spider.Rules.RunOff>();
        foreach (var run in runs) groupScript[run.Column].SendRunToPile(run);
        if (dealWon) OnGameWon();
        dealWon = false;
        SearchMostLongGroup();
    }
}
