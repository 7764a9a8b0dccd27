using System.Globalization;
using Spider.Platform;

namespace Spider.Scene;

/// <summary>Frame time and rate in the top-left corner, smoothed over about ten frames.</summary>
public sealed class FPSDisplay : Component
{
    public float deltaTime;

    protected internal override void Update() => deltaTime += (Time.deltaTime - deltaTime) * 0.1f;

    protected internal override void OnGUI()
    {
        int w = Screen.width, h = Screen.height;
        var size = h * 2 / 100;
        Gui.Label(new PixelRect(0, 0, w, size), Text(deltaTime), size, new Color(0, 1, 0, 1), TextAlign.UpperLeft);
    }

    public static string Text(float delta)
    {
        var ms = delta * 1000f;
        var fps = delta > 0 ? 1f / delta : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps);
    }
}
