/*
 * For each history size, Run fills a fresh database in a temporary folder, then times nine opens
 * and sixty saves against that same file. Fill and the commit loop both go through Book, so the
 * rows written beforehand and the rows being timed have the same form. The saves come after the
 * opens, so the rows they add do not count in the open times or in the "rows read" column.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Spider.Platform;

namespace Spider.Bench;

/// <summary>
/// What a long history of games costs the store: the time to open it at start-up and to commit one booked game
/// (a few totals and its row), with 0, 500, 5,000 and 50,000 rows already kept.
/// </summary>
public static class StoreBench
{
    private static readonly int[] Sizes = { 0, 500, 5_000, 50_000 };

    public static int Run()
    {
        Console.WriteLine($"{"rows",8} {"open median",12} {"open max",10} {"commit median",14} {"commit p95",11} {"rows read",10}");
        foreach (var n in Sizes)
        {
            var dir = Directory.CreateTempSubdirectory("spider-store-bench-");
            try
            {
                var file = Path.Combine(dir.FullName, "prefs.db");
                Fill(file, n);
                var opens = new List<double>();
                var read = 0;
                for (var i = 0; i < 9; i++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    var store = Store.Open(file);
                    opens.Add(Ms(t0));
                    // Read once the clock has stopped, so the count itself is no part of the open
                    // time.
                    read = store.Games.Count;
                    store.Dispose();
                }
                var commits = new List<double>();
                using (var store = Store.Open(file))
                {
                    var at = DateTimeOffset.Now;
                    for (var i = 0; i < 60; i++)
                    {
                        // Booking stays outside the clock: only Save is timed, with one game
                        // pending each time.
                        Book(store, at.AddMinutes(i), i);
                        var t0 = Stopwatch.GetTimestamp();
                        store.Save();
                        commits.Add(Ms(t0));
                    }
                }
                Console.WriteLine($"{n,8:N0} {Median(opens),9:0.00} ms {opens.Max(),7:0.00} ms {Median(commits),11:0.000} ms {P95(commits),8:0.000} ms {read,10:N0}");
            }
            finally
            {
                // Pooled SQLite connections can hold the file open after Dispose, which would stop
                // the folder's deletion on some systems.
                SqliteConnection.ClearAllPools();
                dir.Delete(true);
            }
        }
        return 0;
    }

    private static void Fill(string file, int n)
    {
        using var store = Store.Open(file);
        // Rows lie 12 minutes apart from n / 10 days back, so 500 rows start 50 days ago and span
        // about four.
        var at = DateTimeOffset.Now.AddDays(-n / 10.0);
        for (var i = 0; i < n; i++)
        {
            Book(store, at.AddMinutes(i * 12), i);
            // Commits of a few hundred rows, as a long life of play would have written them (one a game).
            if (i % 500 == 499) store.Save();
        }
        store.Save();
    }

    private static void Book(Store store, DateTimeOffset at, int i)
    {
        store.SetInt("winCount0", store.GetInt("winCount0") + 1);
        store.SetInt("streak0", i);
        store.AddGame(new GameRow(0, at, i % 3, 0, 1 + i % 999_999, i % 2 == 0, 600 + i % 400, 100 + i % 90, 300 + i % 600,
            i % 40 == 0 ? DateOnly.FromDateTime(at.Date) : null));
    }

    private static double Ms(long t0) => (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    private static double Median(List<double> xs) => xs.Order().ElementAt(xs.Count / 2);
    /// <summary>
    /// Of 60 commits this takes index 57, the third longest.
    /// </summary>
    private static double P95(List<double> xs) => xs.Order().ElementAt((int)(xs.Count * 0.95));
}
