using System.Globalization;
using Spider.Platform;
using Spider.Table;

namespace Spider.Stats;

/// <summary>
/// Won and lost games, streaks and best results per difficulty. The store is the only place the values live:
/// every key is a name followed by the difficulty index ("winCount2"), and nothing is cached here.
/// </summary>
public sealed class ScoreRecord : Component
{
    /// <summary>One column of the statistics window. The integers are never used; the labels show the values.</summary>
    public sealed record SuitInfo
    {
        public int winCount;
        public Text? winCountText;
        public int loseCount;
        public Text? loseCountText;
        public int maxScore;
        public Text? maxScoreText;
        public int maxMoves;
        public Text? maxMovesText;
        public Text? playedText;
        public Text? winRateText;
        public Text? streakText;
        public Text? bestStreakText;
        public Text? fewestMovesText;
        public Text? bestTimeText;
    }

    /// <summary>What the statistics window shows for one difficulty; null where no win gives a value yet.</summary>
    public readonly record struct Summary(int wins, int losses, int streak, int bestStreak, int? bestScore, int? fewestMoves, int? mostMoves, float? bestSeconds)
    {
        public int played => wins + losses;
        /// <summary>Wins in percent of the games played, or null before the first game.</summary>
        public double? winRate => played > 0 ? 100.0 * wins / played : null;
    }

    // Placeholders that the first win at a difficulty replaces.
    public const int NoMinScore = 99999999;
    public const int NoMinMoves = 1000;
    public const float NoMinTime = 100000000f;
    public const int Difficulties = 3;
    /// <summary>
    /// Rows of keys: the three difficulties under the default rule (today's keys, "winCount0" to "winCount2"), then
    /// under the classic rule ("winCount3" to "winCount5").
    /// </summary>
    public const int Rows = Difficulties * 2;

    /// <summary>The rule whose rows the window shows: 0 the default, 1 the classic rule.</summary>
    public int shownRule;

    /// <summary>
    /// Names of every statistics key; a reset deletes exactly these, for every difficulty, and nothing else.
    /// "streak" is signed: wins in a row above zero, losses in a row below. "minTime" holds the shortest time of a
    /// won game in seconds ("maxTime" only follows it when the window tidies it).
    /// </summary>
    public static readonly string[] KeyNames =
        { "winCount", "loseCount", "maxScore", "minScore", "maxMoves", "minMoves", "maxTime", "minTime", "streak", "maxWinStreak" };

    public GameObject? okButton;
    public SuitInfo[] suitInfos = Array.Empty<SuitInfo>();
    public GameObject? infoScreen;
    /// <summary>The "Reset statistics?" question; put away whenever the rows are filled.</summary>
    public GameObject? resetConfirm;
    /// <summary>The history of games, over the totals; the window opens on the totals.</summary>
    public GameObject? historyPanel;
    /// <summary>The window's title and the words of its button that turns to the other rule's rows.</summary>
    public Text? ruleTitle, ruleButtonText;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Key(string name, int index) => name + index.ToString(Inv);

    private static int Level => Game.THIS.level - 1;

    protected internal override void Start()
    {
        for (var i = 0; i < Math.Max(suitInfos.Length, Rows); i++) WriteDefaults(i);
    }

    /// <summary>Placeholders for a difficulty with no win booked yet, so that the first win replaces them.</summary>
    private static void WriteDefaults(int d)
    {
        var wins = Prefs.GetInt(Key("winCount", d));
        if (wins > 0)
        {
            // Saved data from before streaks were kept: the longest winning streak is at least one game.
            if (!Prefs.HasKey(Key("maxWinStreak", d))) Prefs.SetInt(Key("maxWinStreak", d), 1);
            return;
        }
        Prefs.SetFloat(Key("minTime", d), NoMinTime);
        Prefs.SetInt(Key("minScore", d), NoMinScore);
        Prefs.SetInt(Key("minMoves", d), NoMinMoves);
    }

    /// <summary>A lost game of the difficulty the table shows now.</summary>
    public void IncreaseLoseCount() => IncreaseLoseCount(Level);

    /// <summary>A lost game of the difficulty <paramref name="difficulty"/> (0 one suit, 1 two, 2 four).</summary>
    public void IncreaseLoseCount(int difficulty)
    {
        AddToHistory(Math.Clamp(difficulty, 0, Difficulties - 1), false, float.NaN);
        var d = RowOf(difficulty);
        Increase(Key("loseCount", d));
        var streak = Prefs.GetInt(Key("streak", d));
        Prefs.SetInt(Key("streak", d), streak < 0 ? Math.Max(int.MinValue + 1, streak) - 1 : -1);
    }

    public void IncreaseWinCount() => Increase(Key("winCount", Level));

    private static void Increase(string key) => Prefs.SetInt(key, Prefs.GetInt(key) + 1);

    /// <summary>A won game of the difficulty the table shows now, with no time measured.</summary>
    public void CheckRecord(int score, int moves) => CheckRecord(score, moves, float.NaN, Level);

    /// <summary>
    /// A won game: its final score and moves and the seconds it was played (NaN or below zero when unknown), for
    /// the difficulty <paramref name="difficulty"/>.
    /// </summary>
    public void CheckRecord(int score, int moves, float seconds, int difficulty)
    {
        AddToHistory(Math.Clamp(difficulty, 0, Difficulties - 1), true, seconds, score, moves);
        var d = RowOf(difficulty);
        var firstWin = Prefs.GetInt(Key("winCount", d)) <= 0;
        Increase(Key("winCount", d));
        NewMaxScore(d, score);
        NewMinScore(d, score);
        NewMaxMoves(d, moves);
        NewMinMoves(d, moves);
        // The placeholder of 1000 moves would otherwise stand for a first win that took more.
        if (firstWin && moves > Prefs.GetInt(Key("minMoves", d))) Prefs.SetInt(Key("minMoves", d), moves);

        var streak = Math.Clamp(Prefs.GetInt(Key("streak", d)), 0, int.MaxValue - 1) + 1;
        Prefs.SetInt(Key("streak", d), streak);
        if (streak > Prefs.GetInt(Key("maxWinStreak", d))) Prefs.SetInt(Key("maxWinStreak", d), streak);

        if (float.IsFinite(seconds) && seconds >= 0 && seconds < Prefs.GetFloat(Key("minTime", d), NoMinTime))
            Prefs.SetFloat(Key("minTime", d), seconds);
    }

    /// <summary>
    /// The game's row of the history, booked with the totals in the same commit. A loss takes its score, moves and
    /// time from the table, which still shows the game being left.
    /// </summary>
    private static void AddToHistory(int d, bool won, float seconds, int? score = null, int? moves = null)
    {
        var g = Game.THIS;
        var played = g?.wallClock() ?? DateTimeOffset.Now;
        if (g == null)
        {
            Engine.Current.Store.AddGame(new GameRow(0, played, d, 0, 0, won, score ?? 0, moves ?? 0, seconds));
            return;
        }
        if (!won) seconds = (float)g.playSeconds;
        Engine.Current.Store.AddGame(new GameRow(0, played, d, g.dealt.gameRule, g.dealt.dealNumber, won, score ?? g.currentScore,
            moves ?? g.currentMoves, seconds, g.dealt.dailyDate));
    }

    public bool IsNewMaxScore(int score) => NewMaxScore(Level, score);
    public bool IsNewMinScore(int score) => NewMinScore(Level, score);
    public bool IsNewMaxMoves(int moves) => NewMaxMoves(Level, moves);
    public bool IsNewMinMoves(int moves) => NewMinMoves(Level, moves);

    private static bool NewMaxScore(int d, int score)
    {
        var key = Key("maxScore", d);
        if (Prefs.GetInt(key) >= score) return false;
        Log.Info(Num(d) + " - new score record: " + Num(score));
        Prefs.SetInt(key, score);
        return true;
    }

    private static bool NewMinScore(int d, int score)
    {
        var key = Key("minScore", d);
        if (score >= Prefs.GetInt(key)) return false;
        Prefs.SetInt(key, score);
        return true;
    }

    private static bool NewMaxMoves(int d, int moves)
    {
        Log.Info(Num(d) + " IsNewMaxMoves");
        var key = Key("maxMoves", d);
        if (Prefs.GetInt(key) >= moves) return false;
        Log.Info(Num(d) + " - new Moves record: " + Num(moves));
        Prefs.SetInt(key, moves);
        return true;
    }

    private static bool NewMinMoves(int d, int moves)
    {
        Log.Info(Num(d) + " IsNewMinMoves");
        var key = Key("minMoves", d);
        if (moves >= Prefs.GetInt(key)) return false;
        Prefs.SetInt(key, moves);
        return true;
    }

    private static int Clamp(int d) => Math.Clamp(d, 0, Rows - 1);

    /// <summary>The row of keys of a difficulty under the rule of the game on the table.</summary>
    private static int RowOf(int difficulty) => Math.Clamp(difficulty, 0, Difficulties - 1) + (Game.THIS?.dealt.gameRule == 1 ? Difficulties : 0);

    /// <summary>The statistics of one row of keys (a difficulty, plus 3 for the classic rule) as the store holds them now.</summary>
    public static Summary Read(int difficulty)
    {
        var d = Clamp(difficulty);
        var wins = Prefs.GetInt(Key("winCount", d));
        var losses = Prefs.GetInt(Key("loseCount", d));
        if (wins <= 0)
            return new Summary(0, losses, Prefs.GetInt(Key("streak", d)), Prefs.GetInt(Key("maxWinStreak", d)), null, null, null, null);
        var minTime = Prefs.GetFloat(Key("minTime", d), NoMinTime);
        var minMoves = Prefs.GetInt(Key("minMoves", d));
        var maxMoves = Prefs.GetInt(Key("maxMoves", d));
        return new Summary(wins, losses, Prefs.GetInt(Key("streak", d)), Prefs.GetInt(Key("maxWinStreak", d)),
            Prefs.GetInt(Key("maxScore", d)), minMoves, maxMoves,
            minTime >= 0 && minTime < NoMinTime ? minTime : null);
    }

    /// <summary>
    /// Forgets every statistic of every difficulty (settings stay) and writes the placeholders again, as a
    /// fresh install has them.
    /// </summary>
    public void ResetStatistics()
    {
        for (var d = 0; d < Rows; d++)
        {
            foreach (var name in KeyNames) Prefs.DeleteKey(Key(name, d));
            WriteDefaults(d);
        }
        Engine.Current.Store.ClearGames();
        Log.Info("Statistics reset.");
    }

    /// <summary>Fills every row of the information window from the store.</summary>
    public void UpdateInfoScreen()
    {
        resetConfirm?.SetActive(false);
        historyPanel?.SetActive(false);
        if (ruleTitle != null) ruleTitle.text = shownRule == 1 ? "Statistics: classic rule" : "Statistics";
        if (ruleButtonText != null) ruleButtonText.text = shownRule == 1 ? "Default rule" : "Classic rule";
        for (var c = 0; c < suitInfos.Length; c++)
        {
            var row = suitInfos[c];
            var i = c + (shownRule == 1 ? Difficulties : 0);
            var wins = Prefs.GetInt(Key("winCount", i));
            Show(row.winCountText, Num(wins));
            Show(row.loseCountText, Num(Prefs.GetInt(Key("loseCount", i))));
            ShowSummary(row, Read(i));
            if (wins <= 0)
            {
                Show(row.maxScoreText, "-");
                Show(row.maxMovesText, "-");
                continue;
            }
            var maxTime = Prefs.GetFloat(Key("maxTime", i));
            var minTime = Prefs.GetFloat(Key("minTime", i));
            Log.Info(Num(maxTime) + " < " + Num(minTime));
            if (maxTime < minTime) Prefs.SetFloat(Key("maxTime", i), minTime);

            var minScore = Prefs.GetInt(Key("minScore", i));
            var maxScore = Prefs.GetInt(Key("maxScore", i));
            Log.Info(Num(minScore) + " > " + Num(maxScore));
            if (minScore > maxScore) Prefs.SetInt(Key("minScore", i), maxScore);

            Show(row.maxScoreText, Num(maxScore));
            Show(row.maxMovesText, Num(Prefs.GetInt(Key("maxMoves", i))));
        }
    }

    private static void ShowSummary(SuitInfo row, Summary s)
    {
        Show(row.playedText, Num(s.played));
        Show(row.winRateText, s.winRate is { } rate ? Percent(rate) : "-");
        Show(row.streakText, StreakText(s.streak));
        Show(row.bestStreakText, s.wins > 0 ? Num(s.bestStreak) : "-");
        Show(row.fewestMovesText, s.fewestMoves is { } m ? Num(m) : "-");
        Show(row.bestTimeText, s.bestSeconds is { } t ? Clock(t) : "-");
    }

    /// <summary>"3 wins", "1 loss", or "-" before the first game.</summary>
    public static string StreakText(int streak) => streak switch
    {
        0 => "-",
        1 => "1 win",
        -1 => "1 loss",
        > 0 => Num(streak) + " wins",
        _ => (-(long)streak).ToString(Inv) + " losses",
    };

    /// <summary>Whole percent, rounded down so that 99.6% of games is not shown as all of them.</summary>
    public static string Percent(double rate) => Math.Floor(rate).ToString("0", Inv) + "%";

    /// <summary>m:ss below an hour, then h:mm:ss; whole seconds, rounded down.</summary>
    public static string Clock(float seconds)
    {
        var total = (long)Math.Floor(Math.Max(0, seconds));
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        return h > 0 ? $"{h.ToString(Inv)}:{m:00}:{s:00}" : $"{m.ToString(Inv)}:{s:00}";
    }

    private static void Show(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    private static string Num(int v) => v.ToString(Inv);

    // The classic general format of a 32-bit float (seven significant digits) without the user's locale:
    // 1E+08, 0, 123.5. The runtime's bare ToString() would print 100000000.
    private static string Num(float v) => v.ToString("G7", Inv);
}
