using Spider.Platform;
using Spider.Rules;

namespace Spider.Table;

/// <summary>
/// The classic rule's setting: the stock deals only when no column is empty. Kept across starts; every game keeps
/// the rule it was dealt under (0 deals onto empty columns, 1 is the classic rule), whatever the setting says later.
/// </summary>
public static class ClassicRule
{
    public const string Key = "ClassicDeal";
    public const string Refusal = "Fill every column before dealing";

    /// <summary>Whether the setting is on in the store.</summary>
    public static bool Kept => Engine.HasCurrent && Prefs.GetInt(Key) == 1;

    /// <summary>The rule fresh deals take: the setting's.</summary>
    public static int ForNewDeals => Kept ? 1 : 0;

    public static RuleOptions OptionsOf(int rule) => rule == 1 ? new RuleOptions(NoDealWithEmptyColumn: true) : RuleOptions.Default;
}
