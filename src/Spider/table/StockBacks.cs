using System.Numerics;
using Spider.Platform;

namespace Spider.Table;

/// <summary>
/// The stock as the table shows it: five face-down backs in their container, one for each deal left. The rules
/// model counts the deals; these only show them.
/// </summary>
public sealed class StockBacks
{
    /// <summary>"back_cards_container": the backs' parent, at the right end of the table.</summary>
    public GameObject back_cards_container = null!;

    /// <summary>The backs, the one for the last deal first.</summary>
    public List<GameObject> backArr = new();

    /// <summary>The back laid last (the top of the stock): dealt cards fly from it, and the stock's slot follows it.</summary>
    public GameObject? backSample;

    /// <summary>Where the stock rests in the table's space, fitted to the window with the layout.</summary>
    public float back_pos_stay_x, back_pos_stay_y;

    /// <summary>Where back <paramref name="j"/> rests, in its container.</summary>
    internal static Vector3 RestPosition(int j) => new(0, Game.card_scale * (j - 5) * 0.25f - 0.3f - Game.card_scale * 1.5f, 0);

    /// <summary>Shows back j while j &gt; 4 - <paramref name="dealsLeft"/>.</summary>
    internal void Show(int dealsLeft)
    {
        for (var j = 0; j < backArr.Count; j++) backArr[j].SetActive(j > 4 - dealsLeft);
    }

    /// <summary>The top back still shown, if the stock has any.</summary>
    internal GameObject? TopShown => backArr.LastOrDefault(b => b.activeSelf && !b.IsDestroyed);

    /// <summary>Destroys every back (of a game being cleared).</summary>
    internal void Clear()
    {
        while (backArr.Count > 0)
        {
            GameObject.Destroy(backArr[0]);
            backArr.RemoveAt(0);
        }
    }
}
