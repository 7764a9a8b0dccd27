using System.Numerics;
using Spider.Platform;

namespace Spider.Table;

/// <summary>
/// The run in the hand: the cards lifted (by the pointer or the keys), the column and place they were lifted
/// from, where the pointer took them, and the column the drop is aimed at.
/// </summary>
public sealed class DragInHand
{
    /// <summary>A pointer that moves less than this (world units) between press and release has clicked.</summary>
    public const float ClickSlop = 0.1f;

    /// <summary>A pressed pointer holds the run.</summary>
    public bool held;

    /// <summary>The lifted cards, top card first.</summary>
    public List<GameObject> cards = new();

    /// <summary>The column object of the card last pressed.</summary>
    public GameObject? from;

    /// <summary>The place in <see cref="from"/> of the run's top card.</summary>
    public int start;

    /// <summary>The column the drop lands on, and its distance from the run's top card.</summary>
    public int target;
    public float nearest;

    /// <summary>The pointer's distance from the top card's centre, kept while the run follows it.</summary>
    public Vector2 offset;

    /// <summary>Where the pointer was pressed, to tell a click from a drag.</summary>
    public Vector2 pressWorld;

    /// <summary>Whether the cards in the hand are still the foot of <paramref name="column"/>, from where they were lifted.</summary>
    public bool IsFootOf(Group column) =>
        start >= 0 && cards.Count > 0 && start + cards.Count == column.pokerArr.Count && column.pokerArr[start] == cards[0];

    /// <summary>Nothing in the hand any more (the cards themselves are left where they are).</summary>
    public void Empty()
    {
        held = false;
        cards.Clear();
    }
}
