using Spider.Platform;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>Stops a running hint at once and removes its card copies; safe when none runs.</summary>
    public void force_stop_hint_action()
    {
        while (tweensToKillArr is { Count: > 0 })
        {
            var t = tweensToKillArr[0];
            t.Pause();
            t.Kill();
            tweensToKillArr.RemoveAt(0);
            isHintting = false;
        }
        while (allHintCardCopyArray.Count > 0)
        {
            var copy = allHintCardCopyArray[0];
            if (!copy.IsDestroyed) GameObject.Destroy(copy);
            allHintCardCopyArray.RemoveAt(0);
        }
    }

    private void HintMessage(string message)
    {
        if (string.IsNullOrEmpty(message) || hintText == null) return;
        hintText.gameObject.SetActive(true);
        hintText.text = message;
        Invoke(nameof(CloseHintMessage), 2);
    }

    private void CloseHintMessage()
    {
        if (hintText == null) return;
        hintText.text = "";
        hintText.gameObject.SetActive(false);
    }
}
