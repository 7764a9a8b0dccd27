using System.Globalization;

namespace Spider.Table;

/// <summary>
/// The words of the table's readouts (score, moves, time), formatted only when what they show changes, so a held
/// drag or a steady frame allocates nothing.
/// </summary>
internal sealed class Readouts
{
    private string? _score;
    private int _scoreValue;
    private CultureInfo? _culture;
    private string? _moves;
    private int _movesValue;
    private int _seconds = -1;

    /// <summary>The score in the player's culture.</summary>
    public string Score(int score)
    {
        var culture = CultureInfo.CurrentCulture;
        if (_score == null || _scoreValue != score || !ReferenceEquals(_culture, culture))
        {
            _score = score.ToString("N0", culture);
            _scoreValue = score;
            _culture = culture;
        }
        return _score;
    }

    public string Moves(int moves)
    {
        if (_moves == null || _movesValue != moves)
        {
            _moves = moves.ToString(CultureInfo.InvariantCulture);
            _movesValue = moves;
        }
        return _moves;
    }

    /// <summary>The clock's words when the shown second has changed since the last call; else none.</summary>
    public string? TimeIfChanged(int wholeSeconds)
    {
        if (wholeSeconds == _seconds) return null;
        _seconds = wholeSeconds;
        return Game.FormatPlayTime(wholeSeconds);
    }
}
