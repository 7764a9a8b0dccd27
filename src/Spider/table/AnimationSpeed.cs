using Spider.Platform;

namespace Spider.Table;

public enum Speed { Normal, Fast, Instant }

/// <summary>
/// How fast the table's cards move, kept in the store. It only scales the tweens as they are made; the rules'
/// state changes at the action whatever the speed, so play, the journal and the saved game never depend on it.
/// </summary>
public static class AnimationSpeed
{
    public const string Key = "AnimationSpeed";
    public static readonly string[] Names = { "Normal", "Fast", "Instant" };

    public static float Factor(Speed s) => s switch { Speed.Fast => 0.5f, Speed.Instant => 0f, _ => 1f };

    public static Speed Kept
    {
        get
        {
            var v = Prefs.GetInt(Key, 0);
            return v is >= 0 and <= 2 ? (Speed)v : Speed.Normal;
        }
    }

    public static Speed Current => Engine.Current.TweenPace switch { 0 => Speed.Instant, < 1 => Speed.Fast, _ => Speed.Normal };

    /// <summary>From the next tween on; a card already moving ends at the pace it started with.</summary>
    public static void Set(Speed s)
    {
        Engine.Current.TweenPace = Factor(s);
        Prefs.SetInt(Key, (int)s);
    }

    /// <summary>At start-up: the kept speed, without writing the store.</summary>
    public static void Restore() => Engine.Current.TweenPace = Factor(Kept);
}
