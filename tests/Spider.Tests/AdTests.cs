/*
 * Drives AdManager against a fake SDK in a headless engine, where a load stays pending until the
 * test answers it and time moves only when the test sets it. Most tests build a Rig, answer its
 * first loads, set a clock, call the manager and then read the counters and advertisements the
 * fake recorded. Interstitials are shown within the call, while an app-open advertisement due on a
 * return to the foreground appears at the next engine step. The unit identifiers are static, so a
 * test that loads others has to put the defaults back.
 */
using System.Globalization;
using Spider.Ads;
using Spider.Platform;
using Spider.Scenes;

namespace Spider.Tests;

public class AdTests
{
    /// <summary>A bare engine with one manager on a fake SDK, initialised, with its first loads pending.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly FakeAdsSdk sdk = new();
        public readonly AdManager manager;

        public Rig()
        {
            // The engine comes first, so that the manager's object is created in it and finds the
            // fake SDK there.
            host = new HeadlessHost(ads: sdk);
            manager = new GameObject("ad_manager").AddComponent<AdManager>();
            // The first step initialises the SDK and the second asks for the loads, so a test
            // starts with one load of each kind pending.
            host.Step(2);
        }

        /// <summary>Sets the game clock, and the real clock with it.</summary>
        public void At(float gameTime)
        {
            host.Engine.Clock.time = gameTime;
            host.Engine.Clock.unscaledTime = gameTime;
        }

        /// <summary>
        /// Moves the real clock alone and leaves the game clock where it is.
        /// </summary>
        public void AtReal(float realTime) => host.Engine.Clock.unscaledTime = realTime;

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Start_up_configures_initialises_and_then_loads_on_the_main_thread()
    {
        var sdk = new FakeAdsSdk();
        using var host = new HeadlessHost(ads: sdk);
        new GameObject("ad_manager").AddComponent<AdManager>();
        host.Step();
        Assert.True(sdk.pauseOnBackground);
        Assert.Equal(new[] { "SIMULATOR" }, sdk.configuration!.TestDeviceIds);
        Assert.Equal(-1, sdk.configuration.TagForChildDirectedTreatment);
        Assert.Contains("Initialization complete.", host.LogLines);
        // Initialisation has already completed in this step, yet no load is asked for until the
        // next one.
        Assert.Equal(new[] { "init" }, sdk.calls);
        host.Step();
        Assert.Equal(new[] { "init", "load app-open house-app-open Portrait", "load interstitial house-interstitial" }, sdk.calls);
    }

    /// <summary>
    /// A show, its close and a request each start a wait of 20 s. In the fourth row the show at 100
    /// closes at 130, so calls are refused until 150, and the used advertisement then leads to a
    /// request. In the third row a load that arrives during the wait after a request may still be
    /// shown at 10.
    /// </summary>
    [Theory]
    // Steps: "T call X" sets the game clock to T, calls ShowInterstitialAd and expects X (show, request or
    // none); "load" / "fail" answers the oldest pending load; "T close" closes the advertisement shown last.
    [InlineData("load | 0 call show | 5 call none")]
    [InlineData("fail | 0 call request | 10 call none | 25 call request")]
    [InlineData("fail | 0 call request | load | 10 call show")]
    [InlineData("load | 100 call show | 130 close | 131 call none | 149.9 call none | 150 call request")]
    [InlineData("load | 0 call show | 19.99 call none | 20 call request | load | 20 call show")]
    [InlineData("fail | 0 call request | fail | 19.99 call none | 20 call request")]
    [InlineData("load | 0 call show | 0 close | 10 call none | 20 call request")]
    public void Interstitials_are_paced_by_the_game_clock(string script)
    {
        using var r = new Rig();
        foreach (var step in script.Split('|', StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            if (w[0] == "load" || w[0] == "fail")
            {
                r.sdk.CompleteInterstitialLoad(w[0] == "load");
                continue;
            }
            r.At(float.Parse(w[0], CultureInfo.InvariantCulture));
            if (w[1] == "close")
            {
                // The list keeps earlier advertisements too, so the last one shown is the one on
                // the screen.
                r.sdk.ads.Last(a => a.shown).Close();
                continue;
            }
            // The outcome is read from the change in the counters, with no engine step between, so
            // the manager has to act within the call. A show counts before a request.
            var (shows, requests) = (r.sdk.Shows, r.sdk.interstitialRequests);
            r.manager.ShowInterstitialAd();
            var got = r.sdk.Shows > shows ? "show" : r.sdk.interstitialRequests > requests ? "request" : "none";
            Assert.True(w[2] == got, $"at {w[0]}: expected {w[2]}, got {got} ({script})");
        }
    }

    [Fact]
    public void A_new_load_destroys_the_held_interstitial_but_keeps_it_until_another_arrives()
    {
        using var r = new Rig();
        var first = r.sdk.CompleteInterstitialLoad()!;
        // Asking for a new load destroys the held advertisement at once, but the field goes on
        // pointing to it until a load succeeds.
        r.manager.RequestAndLoadInterstitialAd();
        Assert.True(first.destroyed);
        Assert.Same(first, r.manager.interstitialAd);
        r.sdk.CompleteInterstitialLoad(false);
        Assert.Same(first, r.manager.interstitialAd);
        // The held advertisement is destroyed, so nothing may be shown; the call asks for another
        // load instead, which is answered next.
        r.manager.ShowInterstitialAd();
        Assert.Equal(0, r.sdk.Shows);

        var second = r.sdk.CompleteInterstitialLoad()!;
        Assert.Same(second, r.manager.interstitialAd);
        // Unlike a new request, this also clears the field.
        r.manager.DestroyInterstitialAd();
        Assert.True(second.destroyed);
        Assert.Null(r.manager.interstitialAd);
    }

    /// <summary>
    /// An advertisement is good for less than four hours after its load: loaded at 09:00 it is
    /// shown at 12:59 but no longer at 13:00. A time scale of 0 makes no difference, and 23:30 to
    /// 03:29 is 3 h 59 min across midnight. An empty load time stands for a failed load.
    /// </summary>
    [Theory]
    // loaded at, return to the foreground at, time scale, shown
    [InlineData("09:00", "12:59", 1f, true)]
    [InlineData("09:00", "13:01", 1f, false)]
    [InlineData("09:00", "13:00", 1f, false)]
    [InlineData("09:00", "12:59", 0f, true)]
    [InlineData("23:30", "03:29", 1f, true)]
    [InlineData("", "09:01", 1f, false)]
    public void App_open_advertisements_follow_the_wall_clock(string loadedAt, string focusAt, float timeScale, bool shown)
    {
        using var r = new Rig();
        var day = new DateTime(2026, 3, 14);
        DateTime At(string hhmm, DateTime after)
        {
            var t = day + TimeSpan.ParseExact(hhmm, "hh\\:mm", CultureInfo.InvariantCulture);
            // A time earlier than the previous one belongs to the next day: 03:29 after 23:30
            // becomes 03:29 on the 15th.
            return t < after ? t.AddDays(1) : t;
        }
        var now = day;
        // The lambda reads the variable afresh at each call, so assigning to now moves the
        // engine's wall clock.
        r.host.Engine.WallClock = () => now;
        if (loadedAt != "")
        {
            // The clock must be set before the load is answered, because the age of the
            // advertisement counts from its arrival.
            now = At(loadedAt, now);
            r.sdk.CompleteAppOpenLoad();
        }
        else r.sdk.CompleteAppOpenLoad(false);
        now = At(focusAt, now);
        Time.timeScale = timeScale;

        r.host.Engine.SetAppState(AppState.Background);
        r.host.Engine.SetAppState(AppState.Foreground);
        Assert.Equal(new[] { "App State is Background", "App State is Foreground" }, r.host.LogLines.Where(l => l.StartsWith("App State")));
        // The change of state only notes that an advertisement is due; nothing is shown until the
        // engine steps.
        Assert.Equal(0, r.sdk.Shows);
        r.host.Step();
        Assert.Equal(shown ? 1 : 0, r.sdk.Shows);
    }

    [Fact]
    public void A_change_of_focus_is_not_a_return_to_the_foreground()
    {
        using var r = new Rig();
        r.sdk.CompleteAppOpenLoad();
        // An advertisement is loaded and ready throughout, so only the kind of event can keep it
        // from being shown.
        for (var i = 0; i < 3; i++)
        {
            r.host.Engine.SetFocus(false);
            r.host.Engine.SetFocus(true);
            r.host.Step();
        }
        Assert.Equal(0, r.sdk.Shows);
        Assert.DoesNotContain(r.host.LogLines, l => l.StartsWith("App State"));
        // The same advertisement appears on a real return, which proves that it was ready during
        // the changes of focus.
        r.host.Engine.SetAppState(AppState.Background);
        r.host.Engine.SetAppState(AppState.Foreground);
        r.host.Step();
        Assert.Equal(1, r.sdk.Shows);
    }

    /// <summary>
    /// The 20 s count anew from the close. In the second row the advertisement shown at 0 closes at
    /// 15, so an offer at 30 is refused and one at 35 succeeds. The third row is the same with the
    /// kinds exchanged: closed at 5, refused at 10, shown at 25.
    /// </summary>
    [Theory]
    // Steps at real times: "T open" returns to the foreground (an app-open advertisement is loaded for it),
    // "T inter" offers an interstitial (one is loaded), "T close" closes the one up; each offer expects
    // "show" or "none". Two full-screen advertisements never come within 20 s of each other.
    [InlineData("0 open show | 0 close | 19.9 inter none | 20 inter show")]
    [InlineData("0 open show | 15 close | 30 inter none | 35 inter show")]
    [InlineData("0 inter show | 5 close | 10 open none | 25 open show")]
    [InlineData("0 inter show | 0 close | 20 open show | 20 close | 30 inter none | 40 inter show")]
    public void Full_screen_advertisements_of_either_kind_are_20_seconds_apart(string script)
    {
        using var r = new Rig();
        // The advertisement shown last, of either kind. A script must have a successful show
        // before its first close.
        FakeAdsSdk.FakeAd? up = null;
        foreach (var step in script.Split('|', StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            var t = float.Parse(w[0], CultureInfo.InvariantCulture);
            r.At(t);
            r.AtReal(t);
            if (w[1] == "close")
            {
                up!.Close();
                r.host.Step();
                continue;
            }
            var shows = r.sdk.Shows;
            // A fresh advertisement of the kind is always ready, so only the pacing can refuse.
            if (w[1] == "open")
            {
                while (r.sdk.PendingAppOpenLoads > 0) r.sdk.CompleteAppOpenLoad();
                // Answering the pending loads may still leave none to show, for instance when the
                // last one has been used; then one is asked for and answered here.
                if (!r.manager.IsAppOpenAdAvailable)
                {
                    r.manager.RequestAndLoadAppOpenAd();
                    r.sdk.CompleteAppOpenLoad();
                }
                // The handler is called directly, without a change to the background first, and
                // the show follows in the step.
                r.manager.OnAppStateChanged(AppState.Foreground);
                r.host.Step();
            }
            else
            {
                while (r.sdk.PendingInterstitialLoads > 0) r.sdk.CompleteInterstitialLoad();
                // True when there is no advertisement or the held one has been shown already; an
                // unshown one is kept for this offer.
                if (r.manager.interstitialAd is not FakeAdsSdk.FakeAd { shown: false })
                {
                    r.manager.RequestAndLoadInterstitialAd();
                    r.sdk.CompleteInterstitialLoad();
                }
                r.manager.ShowInterstitialAd();
            }
            var got = r.sdk.Shows > shows ? "show" : "none";
            Assert.True(w[2] == got, $"at {w[0]} {w[1]}: expected {w[2]}, got {got} ({script})");
            // A refused offer leaves up as it was, so a later close still reaches the
            // advertisement that was really shown.
            if (got == "show") up = r.sdk.ads.Last(a => a.shown);
        }
    }

    [Fact]
    public void Closing_an_app_open_advertisement_loads_the_next_and_both_kinds_raise_the_events()
    {
        using var r = new Rig();
        var log = new List<string>();
        r.manager.OnAdOpeningEvent = () => log.Add("opening");
        r.manager.OnAdClosedEvent = () => log.Add("closed");
        var appOpen = r.sdk.CompleteAppOpenLoad()!;
        var inter = r.sdk.CompleteInterstitialLoad()!;

        r.manager.ShowAppOpenAd();
        // Once shown it no longer counts as available, even before it is closed.
        Assert.False(r.manager.IsAppOpenAdAvailable);
        appOpen.RaiseTheRest();
        appOpen.Close();
        Assert.True(appOpen.destroyed);
        Assert.Null(r.manager.appOpenAd);
        // One request was made at start-up and the second by the close.
        Assert.Equal(2, r.sdk.appOpenRequests);

        // Moves both clocks well past the 20 s that follow the close of the app-open
        // advertisement; otherwise the interstitial would be refused.
        r.At(40);
        r.manager.ShowInterstitialAd();
        inter.RaiseTheRest();
        inter.Close();
        // Despite its name the field holds the moment from which the next interstitial is allowed:
        // closed at 40, plus 20 s, makes 60.
        Assert.Equal(60f, r.manager.lastIntLoadAdTime);
        // The list is compared exactly, so a further callback that raised either event, or a
        // doubled one, would fail here.
        Assert.Equal(new[] { "opening", "closed", "opening", "closed" }, log);
    }

    [Fact]
    public void Advertising_failures_never_reach_the_game()
    {
        using var r = new Rig();
        r.sdk.CompleteInterstitialLoad();
        r.sdk.throwOnShow = true;
        // The fake throws inside this call. The exception must be caught by the manager, as one
        // escaping would fail the test, and must leave exactly one line in the log.
        r.manager.ShowInterstitialAd();
        Assert.Single(r.host.LogLines, l => l.StartsWith("Advertising: the interstitial failed (the device said no)"));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.NotReachable, false)]
    public void Internet_connection_follows_the_reachability(NetworkReachability reach, bool connected)
    {
        using var host = new HeadlessHost();
        // The static check asks the current engine, so replacing its delegate is enough and no
        // manager is needed.
        host.Engine.Reachability = () => reach;
        Assert.Equal(connected, AdManager.IsInternetConnection());
    }

    [Fact]
    public void One_manager_for_the_whole_run_across_scenes()
    {
        using var host = new HeadlessHost(ads: new FakeAdsSdk());
        GameApp.Configure(host.Engine);
        var first = new GameObject("ad_manager").AddComponent<AdManager>();
        var second = new GameObject("another").AddComponent<AdManager>();
        Assert.Same(first, AdManager.Instance);
        // The later manager gives way by destroying its own object as soon as it is added, with no
        // step between, and the first stays the instance.
        Assert.True(second.gameObject.IsDestroyed);

        // The scene is loaded twice, with a step after each load, so the manager has to outlive
        // both a first load and a reload.
        SceneManager.LoadScene(GameScene.Name);
        host.Step();
        SceneManager.LoadScene(GameScene.Name);
        host.Step();
        Assert.Same(first, AdManager.Instance);
        Assert.False(first.gameObject.IsDestroyed);
        // The surviving manager may live in another scene than the active one, so both are
        // searched. Distinct keeps it from counting twice when they are the same.
        var all = SceneManager.GetActiveScene().objects.Concat(first.gameObject.scene.objects)
            .SelectMany(o => o.GetComponents<AdManager>()).Distinct().ToList();
        Assert.Equal(new[] { first }, all);
    }

    [Fact]
    public void A_manager_left_from_an_earlier_engine_is_not_the_instance()
    {
        // The using statement disposes of the old engine as soon as the manager has been created
        // in it.
        using (var old = new HeadlessHost()) new GameObject("ad_manager").AddComponent<AdManager>();
        using var host = new HeadlessHost();
        // The instance is reached through a static member, so it must not hand a manager of the
        // disposed engine to the new one.
        Assert.Null(AdManager.Instance);
    }

    /// <summary>
    /// The second row shows that text after # is dropped, the third that the environment wins over
    /// the file. In the fourth the line without = and the unknown key banner_id give one log line
    /// each, while the comment and the blank line give none.
    /// </summary>
    [Theory]
    // file lines (\n between), environment "NAME=value", expected interstitial id, expected app-open id, log lines
    [InlineData(null, "", "house-interstitial", "house-app-open", 0)]
    [InlineData("android_interstitial_id = ca-inter-7 # ours", "", "ca-inter-7", "house-app-open", 0)]
    [InlineData("android_interstitial_id=ca-inter-7\nandroid_appopenad_id=ca-open-2", "SPIDER_AD_INTERSTITIAL_ID=env-inter", "env-inter", "ca-open-2", 0)]
    [InlineData("# comment only\n\nandroid_appopenad_id ca-open-2\nbanner_id = x", "", "house-interstitial", "house-app-open", 2)]
    [InlineData("", "SPIDER_AD_APPOPEN_ID=env-open", "house-interstitial", "env-open", 0)]
    public void Unit_identifiers_come_from_the_options_file_and_the_environment(string? file, string env, string inter, string open, int logLines)
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("spider-ads-");
        try
        {
            // Stays null in the row without a file, and then the variable that names the file is
            // not set either.
            string? path = null;
            if (file != null) File.WriteAllText(path = Path.Combine(dir.FullName, "ads.ini"), file.Replace("\\n", "\n"));
            var vars = env.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
            if (path != null) vars[AdManager.ExternalSettings.FileVariable] = path;
            // With null for the path, the file is found through the variable. The lookup reads the
            // dictionary, so the machine's own environment cannot affect the result.
            AdManager.ExternalSettings.Load(null, n => vars.GetValueOrDefault(n));
            Assert.Equal((inter, open), (AdManager.ExternalSettings.android_interstitial_id, AdManager.ExternalSettings.android_appopenad_id));
            // The count is exact, so it is taken before a manager is created, whose start-up adds
            // lines of its own.
            Assert.Equal(logLines, host.LogLines.Count);

            var sdk = new FakeAdsSdk();
            // A second engine with a fake SDK shows that the static settings reach the load
            // itself, not only the fields.
            using var h2 = new HeadlessHost(ads: sdk);
            new GameObject("ad_manager").AddComponent<AdManager>();
            h2.Step(2);
            Assert.Contains("load interstitial " + inter, sdk.calls);
        }
        finally
        {
            // Puts the default identifiers back even when an assertion fails, since other tests in
            // the run expect the house ones.
            AdManager.ExternalSettings.Load(null, _ => null);
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_missing_options_file_is_one_line_and_the_defaults()
    {
        using var host = new HeadlessHost();
        try
        {
            // Here the path is passed directly. A file that cannot be read must not throw: it
            // gives one log line, and the defaults hold.
            AdManager.ExternalSettings.Load("/nonexistent/ads.ini", _ => null);
            Assert.Equal("house-interstitial", AdManager.ExternalSettings.android_interstitial_id);
            Assert.Single(host.LogLines);
            Assert.StartsWith("Advertising settings /nonexistent/ads.ini cannot be read", host.LogLines[0]);
        }
        finally
        {
            // The settings are static, so they are loaded again without a file for the tests that
            // follow.
            AdManager.ExternalSettings.Load(null, _ => null);
        }
    }
}
