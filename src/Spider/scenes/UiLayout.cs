using System.Numerics;
using Spider.Platform;

namespace Spider.Scenes;

/// <summary>
/// Places one built piece of the interface for the screen's width: once as it is built and again whenever the
/// screen changes size, with windows shown or hidden. The placing code is the only copy of the piece's
/// numbers, so a resized scene shows exactly what a scene built at the new size would.
/// </summary>
public sealed class UiLayout : Component
{
    /// <summary>Sets every size and position of the piece that depends on the half width it is given.</summary>
    public Action<float>? place;

    /// <summary>Half the screen's width in canvas units (the screen is always 750 high).</summary>
    public static float HalfWidth => 375f * Screen.width / Math.Max(1, Screen.height);

    /// <summary>A veil over the whole screen, a little larger so that no edge pixel shows through.</summary>
    public static Vector2 VeilSize(float halfWidth) => new(halfWidth * 2 + 4, 754);

    /// <summary>Scale that fits something <paramref name="width"/> wide across the screen, with a margin; never above 1.</summary>
    public static float Fit(float halfWidth, float width, float margin = 40) => Math.Min(1f, (halfWidth * 2 - margin) / width);

    /// <summary>Window panels are drawn for a screen at least 940 units wide and shrink on a narrower one.</summary>
    public static float PanelFit(float halfWidth) => Fit(halfWidth, 900);

    /// <summary>Adds the layout to <paramref name="go"/> and places the piece at once for the current screen.</summary>
    public static UiLayout Attach(GameObject go, Action<float> place) => go.AddComponent<UiLayout>(l => l.place = place);

    /// <summary>
    /// Keeps <paramref name="veil"/> over the whole screen and, if given, <paramref name="panel"/> centred in the
    /// room above the dock, shrunk to fit a narrow screen.
    /// </summary>
    public static UiLayout CoverScreen(GameObject veil, GameObject? panel = null) => Attach(veil, hw =>
    {
        veil.GetComponent<UIRect>()!.size = VeilSize(hw);
        if (panel == null) return;
        var fit = Math.Min(PanelFit(hw), AboveDockFit(panel.GetComponent<UIRect>()!.size.Y));
        panel.transform.localPosition = new Vector3(0, AboveDockCentre, 0);
        panel.transform.localScale = new Vector3(fit, fit, 1);
    });

    /// <summary>The top of the dock, in canvas units from the screen's centre.</summary>
    public const float DockTop = -255;

    /// <summary>A panel keeps this much felt between itself and the dock, and the top of the screen.</summary>
    public const float DockClearance = 14;

    /// <summary>The middle of the room above the dock.</summary>
    public const float AboveDockCentre = (375 + DockTop) / 2;

    /// <summary>Scale at which a panel <paramref name="height"/> high fits above the dock with room to spare; never above 1.</summary>
    public static float AboveDockFit(float height) => Math.Min(1f, (375 - DockTop - 2 * DockClearance) / height);

    protected internal override void Awake()
    {
        Screen.SizeChanged += Apply;
        Apply();
    }

    public void Apply() => place?.Invoke(HalfWidth);
}
