namespace Spider.Platform;

/// <summary>The platform's random source; the host may seed it so that deals repeat.</summary>
public static class Rng
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Engine.Current.Random.Next(minInclusive, maxExclusive);
}
