using Spider.Rules;

namespace Spider.Table;

/// <summary>
/// The kept game, read and checked on a worker while the loading scene waits. Reading a saved game is the first
/// use of the rules' reader and replay, and in a build that compiles as it goes that first use cost the table's
/// first frame about 90 ms; the table then takes the result read ahead when its text is the same.
/// </summary>
public static class KeptGameAhead
{
    private static readonly object Gate = new();
    private static string? _text;
    private static Task<SavedGame?>? _read;

    /// <summary>Starts reading <paramref name="text"/>, the kept game's text as the store holds it, on a worker.</summary>
    public static void Start(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var read = Task.Run(() =>
        {
            SavedGame saved;
            try
            {
                saved = SavedGame.ReadBelieved(text);
            }
            catch (Exception)
            {
                // The table reads it again and says what is wrong, as it does without a read ahead.
                return null;
            }
            Rehearse(saved);
            return saved;
        });
        lock (Gate) (_text, _read) = (text, read);
    }

    /// <summary>
    /// Does with <paramref name="saved"/>, and throws away, what the table's first frame does with it: its rules'
    /// model, its columns, the solver's position and budget. The first run of that code (generic lists of the
    /// game's own value types, the solver's tables) cost the frame 10 - 15 ms in a build that compiles as it goes.
    /// </summary>
    private static void Rehearse(SavedGame saved)
    {
        try
        {
            if (!TableModel.TryFromSetup(saved.ToSetup(), ClassicRule.OptionsOf(saved.rule), out var model, out _)) return;
            Game.TableOf(model);
            Game.BoardOf(model);
            TableSolver.Options(saved.level);
        }
        catch (Exception)
        {
            // Only a head start: the table does all of it again and meets any fault itself.
        }
    }

    /// <summary>
    /// The kept game of <paramref name="text"/>: the one read ahead (waited for) when it was read from the same
    /// text and believed, else read now. Throws <see cref="FormatException"/> as <see cref="SavedGame.ReadBelieved"/> does.
    /// </summary>
    internal static SavedGame Read(string text)
    {
        Task<SavedGame?>? read;
        lock (Gate)
        {
            read = _text == text ? _read : null;
            (_text, _read) = (null, null);
        }
        return read?.GetAwaiter().GetResult() ?? SavedGame.ReadBelieved(text);
    }
}
