namespace Spider.Table;

/// <summary>While a run is held: a soft shadow under it, and a glow on every column that would take it.</summary>
public sealed partial class Game
{
    private readonly DropFeedback feedback = new();

    /// <summary>The columns that would take the last <paramref name="count"/> cards of <paramref name="source"/> light up.</summary>
    private void ShowDropTargets(Group source, int count)
    {
        HideDropTargets();
        foreach (var g in groupScript)
        {
            if (g == source || !TakesRun(source.row, g.row, count)) continue;
            var foot = g.getLastPoker();
            if (foot != null) feedback.LightFoot(foot.GetComponent<Poker>()!);
            else if (g.transform.Find("empty_glow")?.gameObject is { } marker) feedback.LightEmpty(marker);
        }
    }

    private void HideDropTargets() => feedback.Hide(poker);

    /// <summary>The shadow follows the held run.</summary>
    private void PlaceDragShadow()
    {
        if (dragList.Count == 0) return;
        feedback.Shadow(game_mc.transform, dragList[0].transform.position, dragList[^1].transform.position, card_scale);
    }
}
