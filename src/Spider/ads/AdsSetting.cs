using Spider.Platform;

namespace Spider.Ads;

/// <summary>
/// The player's advertisement switch, kept in the store under "AdsOn" (1 on, 0 off; on until first switched).
/// An <c>--ads</c> choice on the command line wins for that run without changing what is kept.
/// </summary>
public static class AdsSetting
{
    public const string Key = "AdsOn";

    /// <summary>Before the first scene: the SDK starts as the player last left the switch.</summary>
    public static void Apply(Engine engine)
    {
        if (engine.Ads is HouseAdsSdk { ForcedForThisRun: false } sdk && engine.Store.HasKey(Key))
            sdk.Enabled = engine.Store.GetInt(Key) == 1;
    }

    /// <summary>Whether advertisements are on in this run.</summary>
    public static bool IsOn => Engine.Current.Ads is HouseAdsSdk sdk ? sdk.Enabled : Prefs.GetInt(Key, 1) == 1;

    /// <summary>The player switched: takes effect at once and is kept for later starts.</summary>
    public static void Set(bool on)
    {
        Prefs.SetInt(Key, on ? 1 : 0);
        if (Engine.Current.Ads is HouseAdsSdk sdk) sdk.Enabled = on;
    }
}
