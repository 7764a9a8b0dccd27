using System.Numerics;
using Spider.Platform;

namespace Spider.Table;

/// <summary>The dock along the screen's bottom edge: its object, whether it has slid away, and the room it takes.</summary>
public sealed class Dock
{
    /// <summary>"dock_sprite".</summary>
    public GameObject mc = null!;

    /// <summary>The dock is away (or sliding out); false while it shows or slides in.</summary>
    public bool away;

    /// <summary>The dock shows from start-up; the scene may start with it away.</summary>
    public bool shownAtStart = true;

    /// <summary>Heights in world units: the dock's, and its shadow's above it.</summary>
    public float height = 1.1f;
    public float shadow = 0.1f;

    /// <summary>The gap between the dock's top and the stock.</summary>
    public float stockGap = 0.12f;

    public bool Shown => !away;

    /// <summary>Height of the dock with its shadow: columns stay above it while it shows.</summary>
    public float Top => height + shadow;

    /// <summary>Slides the dock in or out; it always takes 0.2 s.</summary>
    public void Slide(bool show)
    {
        var shownY = height * 0.5f * 100 - 375 + shadow * 0.5f * 100;
        var hiddenY = -375 - height * 0.5f * 100 - shadow * 0.5f * 100;
        var z = mc.transform.localPosition.Z;
        Tween.LocalMove(mc, new Vector3(0, show ? shownY : hiddenY, z), 0.2f).SetEase(Ease.Linear);
    }
}
