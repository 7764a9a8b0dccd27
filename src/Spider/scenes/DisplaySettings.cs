using Spider.Platform;

namespace Spider.Scenes;

/// <summary>
/// The Settings window's display switches, fullscreen and four-colour suits, kept in the store. Fullscreen can
/// also change by a key or by the window manager, and the store can be wiped by a reset: every frame the switches
/// and the store follow what the screen and the deck really show.
/// </summary>
public sealed class DisplaySettings : Component
{
    public const string FullScreenKey = "FullScreen";

    public Toggle? fullScreenToggle;
    public Toggle? fourColourToggle;
    private bool _fourColourShown;

    /// <summary>Whether the last run ended in fullscreen.</summary>
    public static bool SavedFullScreen(Store store) => store.GetInt(FullScreenKey) == 1;

    public static void SetFullScreen(bool on)
    {
        Screen.fullScreen = on;
        Prefs.SetInt(FullScreenKey, on ? 1 : 0);
    }

    protected internal override void Awake()
    {
        if (Prefs.HasKey(FullScreenKey)) Screen.fullScreen = SavedFullScreen(Engine.Current.Store);
        _fourColourShown = DeckColours.fourColour;
        if (fullScreenToggle != null)
        {
            fullScreenToggle.SetIsOnWithoutNotify(Screen.fullScreen);
            fullScreenToggle.onValueChanged = SetFullScreen;
        }
        if (fourColourToggle != null)
        {
            fourColourToggle.SetIsOnWithoutNotify(_fourColourShown);
            fourColourToggle.onValueChanged = on =>
            {
                DeckColours.fourColour = on;
                _fourColourShown = on;
            };
        }
    }

    protected internal override void Update()
    {
        var full = Screen.fullScreen;
        if (fullScreenToggle != null && fullScreenToggle.isOn != full) fullScreenToggle.SetIsOnWithoutNotify(full);
        if (SavedFullScreen(Engine.Current.Store) != full) Prefs.SetInt(FullScreenKey, full ? 1 : 0);

        var four = DeckColours.fourColour;
        if (four != _fourColourShown)
        {
            // The store changed under the switch (a reset): the faces follow.
            _fourColourShown = four;
            DeckColours.Redraw();
        }
        if (fourColourToggle != null && fourColourToggle.isOn != four) fourColourToggle.SetIsOnWithoutNotify(four);
    }
}
