using System.Numerics;
using Spider.Platform;

namespace Spider.Scenes;

/// <summary>
/// Tells the player, once, when this session's results cannot be kept (the saved data cannot be written, or
/// another game window owns it): a line across the top of the table that goes after a few seconds.
/// </summary>
public sealed class StoreNotice : Component
{
    public const string Name = "store_notice";
    public const float ShownSeconds = 8;

    public Text? label;
    private float _until;
    private static Store? _told;

    /// <summary>Builds the hidden line under the canvas.</summary>
    public static void Build(Transform canvas)
    {
        // At the very top, clear of the windows' titles.
        var go = UiKit.Box(Name, canvas, new Vector2(0, 346), new Vector2(860, 44), Color.Hex(0x4A1010, 0.92f), 22, blocks: false);
        var img = go.GetComponent<Image>()!;
        img.outline = 2;
        img.outlineColor = UiKit.PanelEdge;
        var text = UiKit.Label("label", go.transform, Vector2.Zero, new Vector2(840, 40), "", 22, UiKit.TextLight);
        // The component lives on the canvas, which stays shown, so it can put the line away again.
        canvas.gameObject.AddComponent<StoreNotice>(n => n.label = text);
        // A narrow screen shrinks the line rather than cut its words off.
        UiLayout.Attach(go, hw =>
        {
            var fit = UiLayout.Fit(hw, 860, 20);
            go.transform.localScale = new Vector3(fit, fit, 1);
        });
        go.SetActive(false);
    }

    protected internal override void Start()
    {
        var store = Engine.Current.Store;
        // Once per store: a second game scene of the same run says nothing new.
        if (store.notice is not { } words || ReferenceEquals(_told, store) || label == null) return;
        _told = store;
        label.text = words;
        label.transform.parent!.gameObject.SetActive(true);
        _until = Time.unscaledTime + ShownSeconds;
    }

    protected internal override void Update()
    {
        if (_until > 0 && Time.unscaledTime >= _until && label != null)
        {
            _until = 0;
            label.transform.parent!.gameObject.SetActive(false);
        }
        if (_until > 0) Engine.Current.RequestFrame(_until - Time.unscaledTime);
    }
}
