using System.Globalization;
using System.Numerics;
using Spider.Platform;

namespace Spider.Table;

/// <summary>
/// The table's readouts: the score, moves and time labels, the winning window's score, the deal's captions under
/// the stock and the message line, as the scene made them (any may be missing on a table without them). Their
/// words are formatted only when what they show changes, so a held drag or a steady frame allocates nothing.
/// </summary>
internal sealed class Readouts
{
    public Text? score, winScore, moves, time, deal, winnable, message;

    private string? _score;
    private int _scoreValue;
    private CultureInfo? _culture;
    private string? _moves;
    private int _movesValue;
    private int _seconds = -1;
    private int _captionsFor = -1;

    /// <summary>Half the width of the longest caption under the stock ("Deal 999999", "can be won"), in world units, with a margin.</summary>
    private const float CaptionHalfWidth = 0.68f;
    /// <summary>The same for the live caption's longest words, "Can still be won".</summary>
    private const float LiveCaptionHalfWidth = 0.98f;

    /// <summary>Writes the score (in the player's culture) and the moves; the winning window keeps the score the game was won with.</summary>
    public void Show(int scoreNow, int movesNow, bool won)
    {
        var culture = CultureInfo.CurrentCulture;
        if (_score == null || _scoreValue != scoreNow || !ReferenceEquals(_culture, culture))
        {
            _score = scoreNow.ToString("N0", culture);
            _scoreValue = scoreNow;
            _culture = culture;
        }
        if (_moves == null || _movesValue != movesNow)
        {
            _moves = movesNow.ToString(CultureInfo.InvariantCulture);
            _movesValue = movesNow;
        }
        if (winScore != null && !won) winScore.text = _score;
        if (score != null) score.text = _score;
        if (moves != null) moves.text = _moves;
    }

    /// <summary>Writes the clock when the shown second has changed.</summary>
    public void ShowTime(double seconds)
    {
        var whole = (int)seconds;
        if (time == null || whole == _seconds) return;
        _seconds = whole;
        time.text = Game.FormatPlayTime(whole);
    }

    /// <summary>The captions under the stock are written again at the next chance (the pools or a setting changed).</summary>
    public void CaptionsStale() => _captionsFor = -1;

    /// <summary>Whether the captions need writing for <paramref name="key"/> (the deal and the rule it is under); true once per change.</summary>
    public bool CaptionsDueFor(int key)
    {
        if (key == _captionsFor) return false;
        _captionsFor = key;
        return true;
    }

    /// <summary>
    /// Puts the deal's captions on the felt just below the stock resting at <paramref name="stock"/>, centred, but
    /// never so near <paramref name="rightEdge"/> that the words run off the screen. They shrink with the cards
    /// they sit under, as the dock's captions shrink with its buttons.
    /// </summary>
    public void PlaceCaptions(Vector3 stock, float cardScale, float rightEdge, bool live)
    {
        if (deal == null) return;
        var stockBottom = stock.Y - 0.3f - 3.5f * cardScale;
        var k = MathF.Min(1f, cardScale);
        var scale = new Vector3(k, k, 1);
        var half = live ? LiveCaptionHalfWidth : CaptionHalfWidth;
        var x = MathF.Min(stock.X, rightEdge - half * k);
        deal.transform.position = new Vector3(x, stockBottom - 0.22f * k, 0);
        deal.transform.localScale = scale;
        if (winnable == null) return;
        winnable.transform.position = new Vector3(x, stockBottom - 0.5f * k, 0);
        winnable.transform.localScale = scale;
    }
}
