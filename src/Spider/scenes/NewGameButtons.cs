using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// The new-game window offers Replay only when there is a deal to replay; New Deal then stands alone in the
/// middle, and the line above says only what the window can do.
/// </summary>
public sealed class NewGameButtons : Component
{
    public GameObject? newDeal, replayDeal;
    public Text? subtitle;
    private int _shown = -1;

    public const string WithReplay = "Deal a fresh game, or play the last deal again.";
    public const string WithoutReplay = "Deal a fresh game, or type the number of a deal.";

    protected internal override void Update() => Refresh();

    /// <summary>Brings the buttons in step with the table (also called when the window opens).</summary>
    public void Refresh()
    {
        if (newDeal == null || replayDeal == null || Game.THIS == null) return;
        var canReplay = Game.THIS.dealt.rc_array_104 is { Count: 104 } ? 1 : 0;
        if (canReplay == _shown) return;
        _shown = canReplay;
        replayDeal.SetActive(canReplay == 1);
        var at = newDeal.transform.localPosition;
        newDeal.transform.localPosition = new Vector3(canReplay == 1 ? -150 : 0, at.Y, at.Z);
        if (subtitle != null) subtitle.text = canReplay == 1 ? WithReplay : WithoutReplay;
    }
}
