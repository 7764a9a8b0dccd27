using Spider.Platform;

namespace Spider.Stats;

/// <summary>Won and lost games and best results per difficulty, kept in the persistent store.</summary>
public sealed class ScoreRecord : Component
{
    public void IncreaseLoseCount() { }
    public void CheckRecord(int score, int moves) { }
    public void UpdateInfoScreen() { }
}
