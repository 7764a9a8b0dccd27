using System.Numerics;
using Spider.Platform;

namespace Spider.Scenes;

/// <summary>
/// Makes a still firework picture burst: it grows from a spark while it fades, then bursts again after a
/// pause. Bursts with different phases keep the sky busy.
/// </summary>
public sealed class FireworkBurst : Component
{
    public float period = 1.6f;
    public float phase;
    private float _t;
    private Image? _image;

    protected internal override void Start()
    {
        _t = phase;
        _image = GetComponent<Image>();
    }

    protected internal override void Update()
    {
        _t = (_t + Time.deltaTime) % period;
        Engine.Current.RequestFrame();
        // The burst itself takes the first 70 % of the period; the rest is dark sky.
        var k = Math.Min(1, _t / (period * 0.7f));
        var grow = 1 - (1 - k) * (1 - k);
        transform.localScale = new Vector3(0.3f + 0.8f * grow, 0.3f + 0.8f * grow, 1);
        if (_image is { } img) img.color = img.color.WithAlpha(k < 0.25f ? k * 4 : 1 - (k - 0.25f) / 0.75f);
    }
}
