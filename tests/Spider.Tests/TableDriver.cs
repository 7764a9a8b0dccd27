using System.Numerics;
using Spider.Platform;
using Spider.Rules;
using Spider.Table;

namespace Spider.Tests;

/// <summary>Helpers for tests of play on the table: dealing, fixtures of columns and pointer gestures.</summary>
internal static class TableDriver
{
    public static Poker P(this GameObject card) => card.GetComponent<Poker>()!;

    public static Group Col(this Game g, int i) => g.groupScript[i];

    /// <summary>The card's picture has finished turning to its face.</summary>
    public static bool TurnedUp(this Poker p) => p.FaceShowing && !p.IsTurning;

    /// <summary>Runs frames until no tween is left (every flight, turn and fade has ended).</summary>
    public static void Settle(this TableHost t, float maxSeconds = 10) =>
        Assert.True(t.Host.RunUntil(() => t.Host.Engine.TweenCount == 0, maxSeconds), "the table did not come to rest");

    /// <summary>A new game, dealt and at rest.</summary>
    public static void NewGame(this TableHost t, bool replay = false)
    {
        t.Game.create_game(replay);
        t.Settle();
    }

    /// <summary>
    /// Replaces the cards of a column. Tokens: rank (A, 2..10, J, Q, K) and suit letter (S, H, C, D), with a
    /// trailing "_" for a face-down card, e.g. "KS_ 9H 8H".
    /// </summary>
    public static void SetColumn(this Game g, int col, string layout)
    {
        var group = g.Col(col);
        foreach (var c in group.pokerArr)
        {
            GameObject.Destroy(c);
            g.cardsCreatedArr.Remove(c);
        }
        group.pokerArr = new List<GameObject>();
        foreach (var token in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            group.addPoker(MakeCard(g, token));
        group.restore();
        group.stayOriPos();
        g.RulesFromTable();
    }

    /// <summary>
    /// For tables laid by hand: the rules take the table as it is now, journal, score and moves included; a table
    /// the rules cannot hold (a face-down card below a face-up one) is left without them.
    /// </summary>
    public static void RulesFromTable(this Game g)
    {
        int score = g.currentScore, moves = g.currentMoves, deals = g.deal_limit_num;
        g.rules = null;
        (g.currentScore, g.currentMoves) = (score, moves);
        if (g.groupScript.Any(c => c.pokerArr.SkipWhile(card => !card.P().isOpen).Any(card => !card.P().isOpen))) return;
        var cols = g.groupScript.Select(c => (IReadOnlyList<(Card, bool)>)c.pokerArr.Select(card => card.P())
            .Select(p => (new Card(p.num, Card.TrySuitNamed(p._type, out var s) ? s : Suit.Spade), p.isOpen)).ToList()).ToList();
        var stock = g.dealt.rc_array_104 is { } deck ? deck.Skip(g.dealt.deal_num).Take(deals * 10).Select(Game.CardOf).ToList() : new List<Card>();
        if (stock.Count != deals * 10) stock = stock.Take(stock.Count / 10 * 10).ToList();
        var runs = g.pile.completedSuits.Select(n => Card.TrySuitNamed(n, out var s) ? s : Suit.Spade).ToList();
        while (runs.Count < Game.THIS.pile.completedCount) runs.Add(Suit.Spade);
        g.rules = TableModel.Arrange(cols, stock, runs.Take(TableModel.RunCount).ToList(), g.dealt.Options,
            g.undoArr.Select(Game.EntryOf).ToList(), score, moves);
    }

    public static GameObject MakeCard(Game g, string token)
    {
        var down = token.EndsWith('_');
        var t = down ? token[..^1] : token;
        var suit = t[^1] switch { 'S' => "Spade", 'H' => "Heart", 'C' => "Club", 'D' => "Diamond", _ => throw new ArgumentException(token) };
        var rank = t[..^1] switch { "A" => 1, "J" => 11, "Q" => 12, "K" => 13, var n => int.Parse(n) };
        var card = GameObject.Instantiate(g.poker);
        card.transform.localScale = new Vector3(Game.card_scale);
        g.cardsCreatedArr.Add(card);
        var p = card.P();
        p._type = suit;
        p.num = rank;
        p.isCharacter = true;
        p.image_path = Poker.FacePath(suit, rank);
        p.isOpen = !down;
        if (!down) p.face.sprite = Resources.LoadSprite(p.image_path);
        p.glow.SetActive(false);
        card.name = "fixture_" + token;
        return card;
    }

    /// <summary>Short text of a column, in the fixture notation.</summary>
    public static string Layout(this Group group) => string.Join(" ", group.pokerArr.Select(c =>
    {
        var p = c.P();
        var r = p.num switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", var n => n.ToString() };
        return r + p._type[0] + (p.isOpen ? "" : "_");
    }));

    /// <summary>World x of a column object.</summary>
    public static float ColumnWorldX(this Game g, int i) => g.groupObjectArr[i].transform.position.X;

    /// <summary>A point on the strip of the card that no later card of its column covers.</summary>
    public static Vector2 GripPoint(GameObject card)
    {
        var p = card.transform.position;
        return new Vector2(p.X, p.Y + 0.75f * Game.card_scale - 0.05f);
    }

    /// <summary>Presses a card, drags it so that its x lands on <paramref name="dropX"/>, and releases.</summary>
    public static void DragTo(this TableHost t, GameObject card, float dropX)
    {
        var grip = GripPoint(card);
        t.Host.Press(grip);
        var to = new Vector2(dropX + (grip.X - card.transform.position.X), grip.Y - 0.3f);
        t.Host.Move(to);
        t.Host.Release(to);
    }

    public static void DragToColumn(this TableHost t, GameObject card, int col) => t.DragTo(card, t.Game.ColumnWorldX(col));

    public static void Tap(this TableHost t, Vector2 world)
    {
        t.Host.Press(world);
        t.Host.Release(world);
    }

    /// <summary>The first shown back of the stock.</summary>
    public static GameObject? ShownBack(this Game g) => g.stock.backArr.FirstOrDefault(b => b.activeSelf && !b.IsDestroyed);

    /// <summary>Deals once from the stock and waits for the table to rest: the game has been played on.</summary>
    public static void PlayOn(this TableHost t)
    {
        t.PressStock();
        t.Settle();
    }

    public static void PressStock(this TableHost t)
    {
        var back = t.Game.ShownBack() ?? throw new InvalidOperationException("the stock is empty");
        var p = back.transform.position;
        t.Tap(new Vector2(p.X, p.Y));
    }
}
