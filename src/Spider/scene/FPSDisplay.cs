using System.Globalization;
using Spider.Platform;

namespace Spider.Scene;

/// <summary>Frame time and rate in the top-left corner, smoothed over about ten frames.</summary>
public sealed class FPSDisplay : Component
{
    public float deltaTime;
    private string _text = "";

    protected internal override void Update()
    {
        deltaTime += (Time.deltaTime - deltaTime) * 0.1f;
        // The read-out is of frames running: it keeps them running.
        Engine.Current.RequestFrame();
    }

    protected internal override void OnGUI()
    {
        int w = Screen.width, h = Screen.height;
        var size = h * 2 / 100;
        Gui.Label(new PixelRect(0, 0, w, size), CurrentText(), size, new Color(0, 1, 0, 1), TextAlign.UpperLeft);
    }

    // The read-out changes rarely at a steady rate: format on the stack and keep the last string while
    // it reads the same, so that drawing it allocates nothing.
    private string CurrentText()
    {
        Span<char> buf = stackalloc char[64];
        if (!Format(buf, deltaTime, out var n)) return Text(deltaTime);
        if (!buf[..n].SequenceEqual(_text)) _text = new string(buf[..n]);
        return _text;
    }

    private static bool Format(Span<char> into, float delta, out int written)
    {
        var ms = delta * 1000f;
        var fps = delta > 0 ? 1f / delta : 0;
        var inv = CultureInfo.InvariantCulture;
        written = 0;
        if (!ms.TryFormat(into, out var a, "0.0", inv) || !Append(into, ref a, " ms (")) return false;
        if (!fps.TryFormat(into[a..], out var f, "0.", inv)) return false;
        a += f;
        if (!Append(into, ref a, " fps)")) return false;
        written = a;
        return true;
    }

    private static bool Append(Span<char> into, ref int at, string s)
    {
        if (!s.TryCopyTo(into[at..])) return false;
        at += s.Length;
        return true;
    }

    public static string Text(float delta)
    {
        var ms = delta * 1000f;
        var fps = delta > 0 ? 1f / delta : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps);
    }
}
