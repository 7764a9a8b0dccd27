/*
 * Resizes and steps an engine under a test host, then checks what a change of window size does to
 * the screen values, the size event, the main camera and the fullscreen request. Host.Resize
 * changes the screen values at once, while the event waits for the next Step, so the tests resize,
 * step, and then read what their handlers recorded. Screen, Input and Camera.main are static, so a
 * test makes its EngineHost before touching them.
 */
using System.Numerics;
using Spider.Platform;

namespace Spider.Tests.Engine;

public class ScreenSizeTests
{
    [Fact]
    public void A_new_size_shows_at_once_and_is_announced_once_before_the_next_frames_updates()
    {
        using var e = new EngineHost();
        var log = new List<string>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.onUpdate = _ => log.Add($"update {Screen.width}x{Screen.height} pressed={Input.GetMouseButtonDown(0)}");
        Screen.SizeChanged += () => log.Add($"size {Screen.width}x{Screen.height} pressed={Input.GetMouseButtonDown(0)} v{Screen.sizeVersion}");
        e.Step();
        // The first frame's own lines are dropped, so the comparison below covers only the resize.
        log.Clear();

        // A dragged edge: several sizes between two frames, one of them a minimised window's empty area.
        e.Host.Resize(1200, 700);
        e.Host.Resize(0, 0);
        e.Host.Resize(1024, 768);
        // Only 1200x700 and 1024x768 count towards the version; the empty size neither counts nor
        // replaces the last real one.
        Assert.Equal((1024, 768, 2), (Screen.width, Screen.height, Screen.sizeVersion));
        // Set before the frame, so a handler that ran after input was sampled would log
        // pressed=True and fail.
        e.Engine.Raw.primaryDown = true;
        e.Step();
        // The handler runs before input is sampled and before any update, so both see the new size.
        Assert.Equal(new[] { "size 1024x768 pressed=False v2", "update 1024x768 pressed=True" }, log);

        log.Clear();
        // The size is already 1024x768, so nothing is announced. The button is still held, yet
        // pressed is False because GetMouseButtonDown reports only the frame of the press.
        e.Host.Resize(1024, 768);
        e.Step(2);
        Assert.Equal(new[] { "update 1024x768 pressed=False", "update 1024x768 pressed=False" }, log);
        Assert.Equal(2, Screen.sizeVersion);
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(600, 900)]
    public void The_camera_keeps_its_height_and_the_width_follows_the_window(int width, int height)
    {
        using var e = new EngineHost();
        e.Host.Resize(width, height);
        e.Step();
        var cam = Camera.main!;
        var bottomLeft = cam.ScreenToWorldPoint(Vector3.Zero);
        var topRight = cam.ScreenToWorldPoint(new Vector3(width, height, 0));
        Assert.Equal(7.5f, topRight.Y - bottomLeft.Y, 4);
        // A 1334x750 window shows 7.5 * 1334 / 750 = 13.34 units across; the upright 600x900 shows
        // 5.
        Assert.Equal(7.5f * width / height, topRight.X - bottomLeft.X, 4);
        Assert.Equal(0, (topRight.X + bottomLeft.X) / 2, 4);
        // A pixel of the window is a pixel of the screen: the far corner maps back onto itself.
        var back = cam.WorldToScreenPoint(topRight);
        Assert.Equal((float)width, back.X, 2);
        Assert.Equal((float)height, back.Y, 2);
    }

    [Fact]
    public void A_handler_of_a_destroyed_object_is_dropped_and_others_still_run()
    {
        using var e = new EngineHost();
        var gone = new GameObject("gone").AddComponent<Probe>();
        var kept = new GameObject("kept").AddComponent<Probe>();
        Screen.SizeChanged += gone.Ping;
        Screen.SizeChanged += kept.Ping;
        GameObject.Destroy(gone.gameObject);
        e.Step();
        e.Host.Resize(900, 700);
        e.Step();
        // One pixel wider, because repeating 900x700 would announce nothing.
        e.Host.Resize(901, 700);
        e.Step();
        Assert.Equal((0, 2), (gone.calls, kept.calls));

        Screen.SizeChanged -= kept.Ping;
        e.Host.Resize(902, 700);
        e.Step();
        Assert.Equal(2, kept.calls);
    }

    [Fact]
    public void Fullscreen_is_asked_of_the_host_which_fills_the_monitor_and_gives_the_window_back()
    {
        using var e = new EngineHost(width: 1024, height: 768);
        e.Host.MonitorSize = (1600, 900);
        var sizes = new List<(int, int)>();
        Screen.SizeChanged += () => sizes.Add((Screen.width, Screen.height));

        Screen.fullScreen = true;
        Assert.True(e.Engine.TakeFullScreenRequest(out var on) && on);
        // Taking a request uses it up, so a second take finds none.
        Assert.False(e.Engine.TakeFullScreenRequest(out _));
        // The host did not carry that one out; asked again, it does.
        Screen.fullScreen = false;
        Screen.fullScreen = true;
        e.Step(2);
        Screen.fullScreen = false;
        e.Step(2);
        // The request taken by hand resized nothing. The two sizes come from the host: the
        // monitor's, then the one given to its constructor.
        Assert.Equal(new[] { (1600, 900), (1024, 768) }, sizes);

        // The window's real state wins while nothing is asked.
        e.Engine.ReportFullScreen(true);
        Assert.True(Screen.fullScreen);
    }
}
