namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>After a stock deal's last turn: the runs the rules took off with it fly to the pile, then tall columns refit.</summary>
    private void TakeDealtRunsOff()
    {
        var change = motion.dealtChange;
        motion.dealtChange = null;
        if (change != null)
        {
            foreach (var run in change.RunsOff) groupScript[run.Column].SendRunToPile(run);
            if (change.Won) OnGameWon();
        }
        SearchMostLongGroup();
    }
}
