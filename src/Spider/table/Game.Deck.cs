using System.Numerics;
using Spider.Audio;
using Spider.Platform;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>
    /// Raised whenever the table is cleared. Callbacks of a deal capture it and do nothing once it has moved on,
    /// so an animation of an abandoned game can never reach into the next one.
    /// </summary>
    internal int gameGeneration;

    /// <summary>Starts a new game; with <paramref name="replay"/> the current deck is dealt again.</summary>
    public void create_game(bool replay)
    {
        ReturnHeldRun();
        BookAbandonedGame();
        outcome.youWin = false;
        outcome.playedOn = false;
        pile.completedCount = 0;
        replay_btn.SetActive(true);
        // However the deal was asked for (the dock's replay too), today's deal window goes with the new-game window.
        Spider.Scenes.DailyWindow.Current?.gameObject.SetActive(false);
        undoArr = new List<JournalRecord>();
        try_clear_game();
        create_back();
        // Replaying needs a whole deck; without one a fresh deck is dealt.
        if (!replay || dealt.rc_array_104 is not { Count: 104 })
        {
            dealt.rc_array_104 = getCardsArray(level);
            TakePendingDaily();
            TakeRuleForFreshDeal();
        }
        playSeconds = 0;
        dealt.gameLevel = level;
        create_first_set_cards();
    }

    /// <summary>
    /// The deck of a fresh numbered deal at difficulty <paramref name="_level"/>: the number asked for, or one from
    /// the host's random source (so a seed repeats the deals). The number is kept in <see cref="dealNumber"/>.
    /// </summary>
    public List<DeckEntry> getCardsArray(int _level)
    {
        dealt.dealNumber = NextDealNumber();
        return DeckOf(_level, dealt.dealNumber);
    }

    /// <summary>A game played on and left unwon for another deal counts as lost, once, at the difficulty it was played at.</summary>
    private void BookAbandonedGame()
    {
        if (!GameInProgress) return;
        scoreRecord.IncreaseLoseCount(dealt.gameLevel - 1);
        outcome.youWin = true;
    }

    /// <summary>Removes every card and stock back of the previous game and ends whatever it still had running.</summary>
    public void try_clear_game()
    {
        memoryGroup = null;
        while (cardsCreatedArr.Count > 0)
        {
            GameObject.Destroy(cardsCreatedArr[0]);
            cardsCreatedArr.RemoveAt(0);
        }
        stock.Clear();
        foreach (var go in groupObjectArr)
        {
            var group = go.GetComponent<Group>()!;
            group.pokerArr = new List<GameObject>();
            // A column lifted for a drag that never ended goes home with the old game.
            group.stayOriPos();
        }

        // The old game's flights and turns die with their cards.
        gameGeneration++;
        motion.Stop();
        isDrag = false;
        dragList.Clear();
        pile.completedSuits.Clear();
        outcome.booked = false;
        outcome.celebrated = false;
        pile.completeBigK_array.Clear();
        force_stop_hint_action();
        var sound = SoundManager.THIS;
        sound?.PlayGameSfx(null, false);
    }

    /// <summary>The five face-down backs of the stock, on the completed-runs pile until they slide to rest.</summary>
    public void create_back()
    {
        stock.backArr = new List<GameObject>();
        var s = new Vector3(card_scale);
        for (var n = 100; n >= 96; n--)
        {
            var back = GameObject.Instantiate(poker);
            stock.backSample = back;
            back.transform.SetParent(stock.back_cards_container.transform);
            back.transform.localScale = s;
            back.transform.position = pile.complete_glow.transform.position;
            var p = back.GetComponent<Poker>()!;
            p.face.sortingOrder = n;
            p.glow.SetActive(false);
            stock.backArr.Add(back);
        }
    }

    /// <summary>
    /// A face-down, hidden card for deck entry <paramref name="k"/>, named "card_k", placed in a column at
    /// <paramref name="position"/> and put at the stock's world position, ready for its flight.
    /// </summary>
    private GameObject DealtCard(int k, GameObject column, int position, Vector3 from, float z)
    {
        var card = GameObject.Instantiate(poker);
        card.transform.localScale = new Vector3(card_scale);
        cardsCreatedArr.Add(card);
        card.name = "card_" + k;
        var p = card.GetComponent<Poker>()!;
        p.row = column.GetComponent<Group>()!.row;
        p.column = position;
        card.transform.SetParent(column.transform);
        var entry = dealt.rc_array_104![k];
        p._type = entry.suit;
        p.num = entry.rank;
        p.g_index = k;
        p.isCharacter = true;
        card.SetActive(false);
        p.glow.SetActive(false);
        card.transform.position = new Vector3(from.X, from.Y, z);
        p.image_path = Poker.FacePath(p._type, p.num);
        return card;
    }

    /// <summary>The opening deal: 54 cards fly face down from the stock into the ten columns.</summary>
    public void create_first_set_cards()
    {
        pile.completedCount = 0;
        CloseHintMessage();
        motion.openingDeal = true;
        var sound = SoundManager.THIS;
        sound?.PlayGameSfx(sound.shuffle, true);
        var gen = gameGeneration;
        var from = stock.backSample!.transform.position;
        for (var k = 0; k < 54; k++)
        {
            int i = k / 10, c = k % 10;
            var card = DealtCard(k, groupObjectArr[c], i, from, -(z_space * i));
            var p = card.GetComponent<Poker>()!;
            groupObjectArr[c].GetComponent<Group>()!.pokerArr.Add(card);
            p.face.sortingOrder = i + 100;
            // The foot of every column is face up for the rules from the deal on; its picture turns at the end.
            if (k >= 44) p.isOpen = true;
            var z = card.transform.localPosition.Z;
            Tween.LocalMove(card, new Vector3(0, -(back_next_dis * i * card_scale), z), 0.15f)
                .SetEase(Ease.OutSine).SetDelay(k * 0.02f)
                .OnStart(() => { if (gen == gameGeneration) onStart(card, false); })
                .OnComplete(() => { if (gen == gameGeneration) fadeCompleted(card); });
        }
        dealt.deal_num = 54;
        RulesDealt();
        motion.dealCount = 10;
        if (rules == null)
        {
            currentMoves = 0;
            currentScore = startScore;
        }
        scoreText?.gameObject.SetActive(true);
        movesText?.gameObject.SetActive(true);
        timeText?.gameObject.SetActive(true);
    }

    /// <summary>Start of every card flight; the tenth card of a stock deal (flag set) takes a back off the stock.</summary>
    public void onStart(GameObject card, bool flag)
    {
        card.SetActive(true);
        if (!flag) return;
        UpdateStockBacks();
    }

    /// <summary>Shows back j of the stock while j &gt; 4 - <see cref="deal_limit_num"/>.</summary>
    public void UpdateStockBacks()
    {
        stock.Show(deal_limit_num);
    }

    /// <summary>End of an opening flight; the last card's flight ends last.</summary>
    public void fadeCompleted(GameObject card)
    {
        if (card.GetComponent<Poker>()!.g_index == 53) back_go_stay_pos();
    }

    /// <summary>Slides the stock backs from the completed-runs pile to their resting place.</summary>
    public void back_go_stay_pos()
    {
        SoundManager.THIS?.PlayGameSfx(null, false);
        var gen = gameGeneration;
        for (var j = 0; j < stock.backArr.Count; j++)
        {
            var back = stock.backArr[j];
            var index = j;
            Tween.LocalMove(back, StockBacks.RestPosition(j), 0.3f).SetEase(Ease.InOutSine).SetDelay(j * 0.018f)
                .OnComplete(() => { if (gen == gameGeneration) backFadeComp(back, index); });
        }
    }

    /// <summary>The last back to come to rest turns up the last card of every column.</summary>
    public void backFadeComp(GameObject back, int j)
    {
        if (j != 4) return;
        // Where the table is now, should the window have changed size while the cards flew and the backs slid.
        for (var k = 0; k < stock.backArr.Count; k++) stock.backArr[k].transform.localPosition = StockBacks.RestPosition(k);
        Update_groups();
        var gen = gameGeneration;
        var last = groupObjectArr.FindLastIndex(go => go.GetComponent<Group>()!.getLastPoker() != null);
        if (last < 0) motion.openingDeal = false;
        for (var c = 0; c < groupObjectArr.Count; c++)
        {
            // The last turn of the opening frees the stock.
            Poker.Del? after = c == last ? _ => { if (gen == gameGeneration) motion.openingDeal = false; } : null;
            groupObjectArr[c].GetComponent<Group>()!.getLastPoker()?.GetComponent<Poker>()!.open(after, c * 0.07f);
        }
    }
}
