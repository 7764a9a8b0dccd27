/*
 * Builds the page of table and sound choices, hidden, together with the button on the settings
 * panel that opens it. A click or a drag goes straight to Themes, AnimationSpeed or SoundManager
 * and does not touch the look of the controls. Update compares the values now in force with those
 * last drawn and repaints the page when they differ, so a change made elsewhere shows up too.
 * Build fills one Built object, which the caller and the component then share.
 */
using System.Numerics;
using Spider.Audio;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// The second page of Settings: the felt and the card back with a preview of each, the speed of the cards, and
/// the volumes of the effects and the music. Everything is kept in the store as it is chosen.
/// </summary>
public sealed class PlaySettings : Component
{
    /// <summary>
    /// KeyboardShortcuts finds the open page by this name to close it on Escape, so the window must
    /// be created with it.
    /// </summary>
    public const string Name = "table_sound_window";

    public sealed class Built
    {
        public GameObject window = null!;
        public Button[] speeds = Array.Empty<Button>();
        public Button[] felts = Array.Empty<Button>();
        public Button[] backs = Array.Empty<Button>();
        public Slider effects = null!, music = null!;
        public Text effectsValue = null!, musicValue = null!;
        public Button open = null!, close = null!;
    }

    public Built b = null!;
    /// <summary>
    /// What the controls were last painted with. No swatch has index -1, so the first Update finds
    /// a difference and paints them all.
    /// </summary>
    private (Speed speed, int felt, int back, float effects, float music) _shown = (Speed.Normal, -1, -1, -1, -1);

    private static readonly Color Chosen = UiKit.Gold;
    private static readonly Color NotChosen = Color.Hex(0xFFFFFF, 0.25f);
    private static readonly Color Muted = Color.Hex(0xC9D3CB);

    public static Built Build(Transform windows, Transform settingsPanel)
    {
        var b = new Built();
        b.window = UiKit.Box(Name, windows, Vector2.Zero, Vector2.Zero, Color.Hex(0x000000, 0.45f));
        var panel = UiKit.Window("panel", b.window.transform, new Vector2(900, 640), "Table and sound");
        UiLayout.CoverScreen(b.window, panel);
        // Opaque, so the Settings under it do not show through.
        panel.GetComponent<Image>()!.color = Color.Hex(0x14261C);
        var t = panel.transform;

        UiKit.Label("felt_header", t, new Vector2(-220, 220), new Vector2(400, 36), "FELT", 22, UiKit.Gold, bold: true);
        b.felts = new Button[Themes.Felts.Length];
        for (var i = 0; i < b.felts.Length; i++)
        {
            // Two to a row: felts 0 and 1 stand at y 148, 2 and 3 at y 16. A third row would land
            // at -116, on top of the CARD BACK header at -82.
            var at = new Vector2(-310 + 180 * (i % 2), 148 - 132 * (i / 2));
            // Each handler needs its own copy, since i goes on counting and ends past the last
            // felt.
            var k = i;
            b.felts[i] = Swatch("felt_" + i, t, at, new Vector2(164, 92), Themes.Felts[i].preview, Themes.Felts[i].name, 170, () => { Click(); Themes.SetFelt(k); });
        }
        UiKit.Label("back_header", t, new Vector2(-220, -82), new Vector2(400, 36), "CARD BACK", 22, UiKit.Gold, bold: true);
        b.backs = new Button[Themes.Backs.Length];
        for (var i = 0; i < b.backs.Length; i++)
        {
            var k = i;
            // The names are 108 wide in steps of 110, so they only just clear each other. The
            // fourth back stands at x -20; a fifth, at 90, would run into the music caption.
            b.backs[i] = Swatch("back_" + i, t, new Vector2(-350 + 110 * i, -156), new Vector2(64, 96), Themes.Backs[i].preview, Themes.Backs[i].name, 108, () => { Click(); Themes.SetBack(k); });
        }

        UiKit.Label("speed_header", t, new Vector2(220, 220), new Vector2(400, 36), "CARD SPEED", 22, UiKit.Gold, bold: true);
        b.speeds = new Button[AnimationSpeed.Names.Length];
        for (var i = 0; i < b.speeds.Length; i++)
        {
            // The button's index is cast to the enum, so AnimationSpeed.Names must follow the
            // numeric order of Speed.
            var s = (Speed)i;
            b.speeds[i] = UiKit.TextButton("speed_" + i, t, new Vector2(96 + 124 * i, 150), new Vector2(116, 52), AnimationSpeed.Names[i], () =>
            {
                Click();
                AnimationSpeed.Set(s);
            }, UiKit.ButtonAlt);
        }
        UiKit.Label("speed_caption", t, new Vector2(220, 104), new Vector2(400, 30), "Instant still shows a run flying off", 19, Muted);

        UiKit.Label("volume_header", t, new Vector2(220, 40), new Vector2(400, 36), "VOLUME", 22, UiKit.Gold, bold: true);
        (b.effects, b.effectsValue) = VolumeRow("effects_volume", t, -20, "Effects", v => SoundManager.THIS?.SetEffectsVolume(v));
        (b.music, b.musicValue) = VolumeRow("music_volume", t, -90, "Music", v => SoundManager.THIS?.SetMusicVolume(v));
        UiKit.Label("music_caption", t, new Vector2(220, -134), new Vector2(400, 30), "the Music switch in Settings turns it on", 19, Muted);

        // A little lower than on the first page: the card backs' names need the room.
        b.close = UiKit.TextButton("close_btn", t, new Vector2(0, -272), new Vector2(220, 62), "Close", () =>
        {
            Click();
            b.window.SetActive(false);
        });
        // Update reads b without a null check, so it is handed over as the component is added.
        b.window.AddComponent<PlaySettings>(p => p.b = b);
        b.window.SetActive(false);

        // Sits on the settings panel and not in the window, which is hidden until this button is
        // clicked.
        b.open = UiKit.TextButton("table_sound_btn", settingsPanel, new Vector2(210, -204), new Vector2(330, 54), "Table and sound...", () =>
        {
            Click();
            b.window.SetActive(true);
        }, UiKit.ButtonAlt);
        return b;
    }

    private static void Click() => SoundManager.THIS?.PlayClick();

    /// <summary>A preview picture in a frame that lights when it is the one chosen, with its name under it.</summary>
    private static Button Swatch(string name, Transform parent, Vector2 at, Vector2 size, string preview, string caption, float captionWidth, Action pick)
    {
        // The frame is 10 larger than the picture each way, which leaves a margin of 5 on every
        // side around it. The frame, not the picture, carries the button, and Mark later changes
        // its outline.
        var frame = UiKit.Box(name, parent, at, size + new Vector2(10, 10), Color.Hex(0xFFFFFF, 0.06f), 8);
        var img = frame.GetComponent<Image>()!;
        img.outline = 3;
        img.outlineColor = NotChosen;
        UiKit.Picture("preview", frame.transform, Vector2.Zero, size, preview);
        UiKit.Label("caption", frame.transform, new Vector2(0, -size.Y / 2 - 20), new Vector2(captionWidth, 26), caption, 18, Muted);
        var button = frame.AddComponent<Button>();
        button.onClick = pick;
        return button;
    }

    /// <summary>
    /// Returns the slider with its readout because Update writes both. The clear row, 40 high,
    /// carries the slider and gives more to grab than the track, which is 12 high; the track and
    /// fill are made not to block it.
    /// </summary>
    private static (Slider, Text) VolumeRow(string name, Transform parent, float y, string caption, Action<float> changed)
    {
        UiKit.Label(name + "_label", parent, new Vector2(60, y), new Vector2(120, 40), caption, 24, align: TextAlign.MiddleLeft);
        // The row, the track, the fill and the slider's fullWidth share this figure, so that a
        // full slider matches its track.
        const float width = 240;
        var row = UiKit.Box(name, parent, new Vector2(250, y), new Vector2(width, 40), Color.clear);
        UiKit.Box("track", row.transform, Vector2.Zero, new Vector2(width, 12), Color.Hex(0xFFFFFF, 0.18f), 6, blocks: false);
        var fill = UiKit.Box("fill", row.transform, Vector2.Zero, new Vector2(width, 12), UiKit.Gold, 6, blocks: false);
        var value = UiKit.Label(name + "_value", parent, new Vector2(410, y), new Vector2(70, 40), "", 22, align: TextAlign.MiddleRight);
        var slider = row.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.fullWidth = width;
        slider.interactable = true;
        slider.onValueChanged = changed;
        return (slider, value);
    }

    // The kept speed holds from the first tween of the scene on.
    protected internal override void Awake() => AnimationSpeed.Restore();

    protected internal override void Update()
    {
        var sound = SoundManager.THIS;
        // Without a sound manager both volumes count as 1 and read 100%.
        var now = (AnimationSpeed.Current, Themes.Felt, Themes.Back, sound?.effectsVolume ?? 1, sound?.musicVolume ?? 1);
        if (now == _shown) return;
        _shown = now;
        // Repaints every button and not just the new choice, so the one chosen before loses its
        // colour.
        for (var i = 0; i < b.speeds.Length; i++)
            b.speeds[i].GetComponent<Image>()!.color = (int)now.Item1 == i ? UiKit.ButtonFill : UiKit.ButtonAlt;
        for (var i = 0; i < b.felts.Length; i++) Mark(b.felts[i], i == now.Item2);
        for (var i = 0; i < b.backs.Length; i++) Mark(b.backs[i], i == now.Item3);
        // A drag changes only the manager's volume; the slider and its percentage follow from
        // here, and so show the volume the manager holds.
        b.effects.value = now.Item4;
        b.music.value = now.Item5;
        b.effectsValue.text = Percent(now.Item4);
        b.musicValue.text = Percent(now.Item5);
    }

    /// <summary>
    /// Rounds to a whole number, so 0.456 gives 46%. An exact half goes to the even neighbour:
    /// 0.125 gives 12%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Sets colour and thickness in both cases, as the same swatch may have been marked the other
    /// way before.
    /// </summary>
    private static void Mark(Button swatch, bool chosen)
    {
        var img = swatch.GetComponent<Image>()!;
        img.outlineColor = chosen ? Chosen : NotChosen;
        img.outline = chosen ? 5 : 3;
    }
}
