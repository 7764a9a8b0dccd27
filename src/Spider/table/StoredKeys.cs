namespace Spider.Table;

/// <summary>The store keys of the game on the table and its difficulty; what they name is kept across versions.</summary>
public static class StoredKeys
{
    /// <summary>The game in progress, as saved-game text.</summary>
    public const string SavedGame = "savedGame";

    /// <summary>Seconds played in the kept game, kept more often than the game itself.</summary>
    public const string SavedGameSeconds = "savedGameSeconds";

    /// <summary>A kept game that could not be read, set aside rather than lost.</summary>
    public const string DamagedSavedGame = "savedGameDamaged";

    /// <summary>The day whose deal the kept game is (absent for any other deal).</summary>
    public const string SavedDaily = "savedGameDaily";

    /// <summary>The kept difficulty, 1 to 3.</summary>
    public const string Level = "level";
}
