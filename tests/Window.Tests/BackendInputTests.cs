/*
 * Opens the window backend inside the test process, sends it X input with xdotool and checks what
 * PollInput reports. Each test presents and polls once, finds its window by title, moves the
 * pointer into it and sends input. It then repeats present, wait and poll until the input shows or
 * time runs out, because one poll right after sending could come too early.
 */
using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>The window backend in this process, driven by xdotool.</summary>
public sealed class BackendInputTests
{
    [WindowFact(NeedsInputDriver = true)]
    public void OneWheelNotchIsOneNotchOfScroll()
    {
        World.Reset();
        const string title = "BackendInputTests";
        using var backend = RaylibBackend.Open(new RaylibWindowOptions { Title = title, Width = 320, Height = 200 });
        backend.Present(new DrawList(), isLastFrame: false);
        backend.PollInput();
        var window = Xdotool.Run("search", "--sync", "--name", $"^{title}$").Split('\n')[0];
        Xdotool.Run("mousemove", "--window", window, "100", "100");
        // X11 reports the wheel as buttons, and button 4 is a notch up, hence the positive 1
        // expected below.
        Xdotool.Run("click", "--window", window, "4");

        // The notch arrives when the X server delivers it; frames are polled until it has.
        var clock = Stopwatch.StartNew();
        float scroll = 0;
        while (scroll == 0 && clock.Elapsed < AppProcess.Timeout)
        {
            backend.Present(new DrawList(), isLastFrame: false);
            backend.Wait(TimeSpan.FromMilliseconds(10));
            // The loop keeps the first non-zero reading, so the whole notch must come in one poll;
            // after a time-out the 0 left here fails the assertion.
            scroll = backend.PollInput().Scroll.Y;
        }

        Assert.Equal(1f, scroll);
    }

    [WindowFact(NeedsInputDriver = true)]
    public void ClicksPressedAndReleasedBetweenTwoFramesEachCount()
    {
        World.Reset();
        const string title = "BackendInputClicks";
        using var backend = RaylibBackend.Open(new RaylibWindowOptions { Title = title, Width = 320, Height = 200 });
        backend.Present(new DrawList(), isLastFrame: false);
        backend.PollInput();
        var window = Xdotool.Run("search", "--sync", "--name", $"^{title}$").Split('\n')[0];
        Xdotool.Run("mousemove", "--window", window, "100", "100");

        int clicks = 0;
        for (int i = 0; i < 3; i++)
        {
            // Press and release both happen while this thread is not polling, so a later PollInput
            // must report the press although the button is already up again.
            Xdotool.Run("click", "1");
            var clock = Stopwatch.StartNew();
            bool seen = false;
            while (!seen && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                backend.Present(new DrawList(), isLastFrame: false);
                backend.Wait(TimeSpan.FromMilliseconds(10));
                seen = (backend.PollInput().PressedButtons & MouseButtons.Left) != 0;
            }
            // Each click is awaited before the next is sent, so presses cannot merge; a lost one
            // uses up its five seconds and leaves the sum below 3.
            clicks += seen ? 1 : 0;
        }

        Assert.Equal(3, clicks);
    }
}
