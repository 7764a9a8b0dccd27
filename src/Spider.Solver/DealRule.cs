namespace Spider.Solver;

/// <summary>When the stock may be dealt.</summary>
public enum DealRule
{
    /// <summary>Whenever the stock holds cards, empty columns or not.</summary>
    AnyTime,
    /// <summary>The classic rule: only while no column is empty.</summary>
    NoEmptyColumn,
}

public static class DealRules
{
    /// <summary>The rule's word in certificates and pool files.</summary>
    public static string Name(this DealRule rule) => rule switch
    {
        DealRule.AnyTime => "any-time",
        DealRule.NoEmptyColumn => "no-empty-column",
        _ => throw new ArgumentOutOfRangeException(nameof(rule)),
    };

    public static bool TryParse(string? text, out DealRule rule)
    {
        foreach (var r in (DealRule[])[DealRule.AnyTime, DealRule.NoEmptyColumn])
            if (text == r.Name())
            {
                rule = r;
                return true;
            }
        rule = DealRule.AnyTime;
        return false;
    }
}
