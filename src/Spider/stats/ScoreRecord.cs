using System.Globalization;
using Spider.Platform;
using Spider.Table;

namespace Spider.Stats;

/// <summary>
/// Won and lost games and best results per difficulty. The store is the only place the values live: every
/// key is a name followed by the difficulty index ("winCount2"), and nothing is cached here.
/// </summary>
public sealed class ScoreRecord : Component
{
    /// <summary>One row of the information window. The integers are never used; the labels show the values.</summary>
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
    }

    // Placeholders that the first win at a difficulty replaces.
    public const int NoMinScore = 99999999;
    public const int NoMinMoves = 1000;
    public const float NoMinTime = 100000000f;

    public GameObject? okButton;
    public SuitInfo[] suitInfos = Array.Empty<SuitInfo>();
    public GameObject? infoScreen;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Key(string name, int index) => name + index.ToString(Inv);

    private static int Level => Game.THIS.level - 1;

    protected internal override void Start()
    {
        for (var i = 0; i < suitInfos.Length; i++)
        {
            if (Prefs.GetInt(Key("winCount", i)) > 0) continue;
            Prefs.SetFloat(Key("minTime", i), NoMinTime);
            Prefs.SetInt(Key("minScore", i), NoMinScore);
            Prefs.SetInt(Key("minMoves", i), NoMinMoves);
        }
    }

    public void IncreaseLoseCount() => Increase(Key("loseCount", Level));

    public void IncreaseWinCount() => Increase(Key("winCount", Level));

    private static void Increase(string key) => Prefs.SetInt(key, Prefs.GetInt(key) + 1);

    public void CheckRecord(int score, int moves)
    {
        IncreaseWinCount();
        IsNewMaxScore(score);
        IsNewMinScore(score);
        IsNewMaxMoves(moves);
        IsNewMinMoves(moves);
    }

    public bool IsNewMaxScore(int score)
    {
        var d = Level;
        var key = Key("maxScore", d);
        if (Prefs.GetInt(key) >= score) return false;
        Log.Info(Num(d) + " - new score record: " + Num(score));
        Prefs.SetInt(key, score);
        return true;
    }

    public bool IsNewMinScore(int score)
    {
        var key = Key("minScore", Level);
        if (score >= Prefs.GetInt(key)) return false;
        Prefs.SetInt(key, score);
        return true;
    }

    public bool IsNewMaxMoves(int moves)
    {
        var d = Level;
        Log.Info(Num(d) + " IsNewMaxMoves");
        var key = Key("maxMoves", d);
        if (Prefs.GetInt(key) >= moves) return false;
        Log.Info(Num(d) + " - new Moves record: " + Num(moves));
        Prefs.SetInt(key, moves);
        return true;
    }

    public bool IsNewMinMoves(int moves)
    {
        var d = Level;
        Log.Info(Num(d) + " IsNewMinMoves");
        var key = Key("minMoves", d);
        if (moves >= Prefs.GetInt(key)) return false;
        Prefs.SetInt(key, moves);
        return true;
    }

    /// <summary>Fills every row of the information window from the store.</summary>
    public void UpdateInfoScreen()
    {
        for (var i = 0; i < suitInfos.Length; i++)
        {
            var row = suitInfos[i];
            var wins = Prefs.GetInt(Key("winCount", i));
            Show(row.winCountText, Num(wins));
            Show(row.loseCountText, Num(Prefs.GetInt(Key("loseCount", i))));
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

    private static void Show(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    private static string Num(int v) => v.ToString(Inv);

    // The classic general format of a 32-bit float (seven significant digits) without the user's locale:
    // 1E+08, 0, 123.5. The runtime's bare ToString() would print 100000000.
    private static string Num(float v) => v.ToString("G7", Inv);
}
