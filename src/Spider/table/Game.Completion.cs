namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>After a stock deal: takes every completed run off, column by column, then refits.</summary>
    public void TryToCompleteAllGroups()
    {
        foreach (var go in groupObjectArr) go.GetComponent<Group>()!.tryRemoveCompletedCards();
        SearchMostLongGroup();
    }
}
