using Spider.Platform;
using Spider.Rules;
using Spider.Table;

namespace ShotScripts;

/// <summary>
/// Data folders for the pictures of the history, the deal of the day and the classic rule: games booked over the
/// last weeks (dated from today, so the calendar shows this month), or a classic game kept with a column empty.
/// </summary>
public static class HistorySeed
{
    public static int Run(string kind, string folder)
    {
        Directory.CreateDirectory(folder);
        using var store = Store.Open(Path.Combine(folder, "prefs.db"));
        switch (kind)
        {
            case "history": Games(store); break;
            case "classic": Classic(store); break;
            case "solver-1": Solver(store, 1); break;
            case "solver-2": Solver(store, 2); break;
            case "solver-4": Solver(store, 3); break;
            default:
                Console.Error.WriteLine($"Error: no seed '{kind}' (history, classic, solver-1, solver-2 or solver-4).");
                return 2;
        }
        store.Save();
        return 0;
    }

    private static void Games(Store store)
    {
        var rng = new Random(20);
        var now = DateTimeOffset.Now;
        var today = DailyDeal.Day(now);
        var pool = DealPool.Load(HeadlessHost.FindAssets(), 1).Pool?.Numbers ?? new[] { 1 };
        var first = new DateOnly(today.Year, today.Month, 1).AddDays(-40);
        int wins = 0, losses = 0;
        for (var day = first; day <= today; day = day.AddDays(1))
        {
            var at = new DateTimeOffset(day.ToDateTime(new TimeOnly(8, 0)), now.Offset);
            var games = new List<(DateTimeOffset at, int difficulty, int rule, int deal, bool won, int score, DateOnly? daily)>();
            // Most days the deal of the day, won more often than not; a few other games around it.
            if (rng.Next(10) < 8)
            {
                var won = day >= today.AddDays(-4) || rng.Next(10) < 7;
                games.Add((at.AddMinutes(rng.Next(600)), 0, 0, DailyDeal.Number(day, 1, pool), won, won ? 600 + rng.Next(450) : 380 + rng.Next(90), day));
            }
            for (var k = rng.Next(3); k > 0; k--)
            {
                var won = rng.Next(10) < 5;
                games.Add((at.AddMinutes(rng.Next(800)), rng.Next(4) == 0 ? 1 : 0, rng.Next(6) == 0 ? 1 : 0, 1 + rng.Next(999_999), won,
                    won ? 560 + rng.Next(500) : 350 + rng.Next(120), null));
            }
            // Booked as they were played, none later than now.
            foreach (var g in games.Where(g => g.at <= now).OrderBy(g => g.at))
            {
                Book(store, g.at, g.difficulty, g.rule, g.deal, g.won, g.score, g.daily);
                if (g.difficulty == 0 && g.rule == 0)
                {
                    if (g.won) wins++;
                    else losses++;
                }
            }
        }
        store.SetInt("winCount0", wins);
        store.SetInt("loseCount0", losses);
    }

    private static void Book(Store store, DateTimeOffset at, int difficulty, int rule, int deal, bool won, int score, DateOnly? daily) =>
        store.AddGame(new GameRow(0, at, difficulty, rule, deal, won, score, won ? 90 + score % 110 : 12 + score % 60,
            won ? 240 + score % 700 : 60 + score % 400, daily));

    /// <summary>A difficulty kept and the live "can still be won" caption switched on, as the settings would.</summary>
    private static void Solver(Store store, int level)
    {
        store.SetInt(StoredKeys.Level, level);
        store.SetInt(TableSolver.CaptionKey, 1);
    }

    /// <summary>
    /// A one-suit game of the classic rule, played on by the rules from its deal until a column is empty with deals
    /// left in the stock, and kept as the game to resume.
    /// </summary>
    private static void Classic(Store store)
    {
        store.SetInt(ClassicRule.Key, 1);
        var options = new RuleOptions(NoDealWithEmptyColumn: true);
        for (var deal = 2027; ; deal++)
        {
            var cards = Game.DeckOf(1, deal).Select(e => new Card(e.rank, Card.TrySuitNamed(e.suit, out var suit) ? suit : Suit.Spade)).ToArray();
            var model = TableModel.Deal(cards, options);
            var rng = new Random(deal);
            for (var step = 0; step < 400 && model.DealsLeft > 0; step++)
            {
                if (Enumerable.Range(0, TableModel.Columns).Any(c => model.Column(c).Count == 0))
                {
                    var saved = SavedGame.Read(model.ToSetup(1, deal, 95_000, 0).Write());
                    saved.rule = 1;
                    store.SetString(StoredKeys.SavedGame, saved.Write());
                    return;
                }
                var moves = model.LegalMoves();
                if (moves.Count == 0)
                {
                    model.TryDeal();
                    continue;
                }
                // Moves that empty a column first, else any.
                var emptying = moves.Where(m => model.Column(m.From).Count == m.Count).ToList();
                model.TryMove(emptying.Count > 0 ? emptying[0] : moves[rng.Next(moves.Count)]);
            }
        }
    }
}
