/*
 * Runs FrameLoop against a HeadlessBackend and checks what ends a run, what each frame sees and
 * how frames are timed. Counter is a behaviour that writes down one line per Update, so its list
 * shows both the number of world steps and what Time and Input held in them. World and Input are
 * static and are reset before each test.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Rendering;

namespace Engine.Tests.Loop;

public sealed class FrameLoopTests
{
    sealed class Counter : Behaviour
    {
        public readonly List<string> Frames = [];

        protected override void Update() =>
            Frames.Add($"{Time.DeltaTime:0.000} {(Engine.Input.GetMouseButtonDown(0) ? "down" : "-")}");
    }

    public FrameLoopTests()
    {
        World.Reset();
        Engine.Input.Reset();
    }

    [Fact]
    public void HeadlessRunStepsTheWorldFeedsInputAndPresentsEveryFrame()
    {
        var counter = new GameObject("counter").AddComponent<Counter>();
        new GameObject("camera").AddComponent<Camera>();
        var backend = new HeadlessBackend(320, 200);
        backend.Enqueue(InputSnapshot.Empty);
        // Each queued snapshot serves one frame, so the press shows up in the second. Frames three
        // and four find the queue empty and must not repeat it.
        backend.Enqueue(new InputSnapshot { MousePosition = new Vector2(5, 5), PressedButtons = MouseButtons.Left });

        int frames = FrameLoop.Run(backend, new FrameLoopOptions { MaxFrames = 4, Pace = false, FixedDeltaTime = 0.05f });

        Assert.Equal(4, frames);
        Assert.Equal(4, backend.PresentedFrames);
        Assert.Equal(["0.050 -", "0.050 down", "0.050 -", "0.050 -"], counter.Frames);
        Assert.Single(backend.LastFrame!.OfType<CameraPassCommand>());
        Assert.Equal((320, 200), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void TheLoopEndsWhenTheWindowClosesOrAStopIsAsked()
    {
        var backend = new HeadlessBackend();
        int asked = 0;
        // The callback is asked once per frame and says yes the third time, so Run returns 3.
        Assert.Equal(3, FrameLoop.Run(backend, new FrameLoopOptions { Pace = false, StopRequested = () => ++asked == 3 }));
        Assert.True(backend.LastFrameWasFinal, "the frame a stop was asked in is presented as the last one");
        backend.CloseRequested = true;
        // No frame limit is set, so only the close request can end this run. One frame is still
        // run and counted.
        Assert.Equal(1, FrameLoop.Run(backend, new FrameLoopOptions { Pace = false }));
    }

    [Fact]
    public void PacedFramesAreMeasuredInRealTime()
    {
        var counter = new GameObject("counter").AddComponent<Counter>();
        FrameLoop.Run(new HeadlessBackend(), new FrameLoopOptions { MaxFrames = 3, TargetFrameRate = () => 50 });
        // The first frame is left out because no paced frame comes before it. At 50 frames per
        // second a step is about 0.02 s; the wide upper bound allows for a busy machine.
        var seconds = counter.Frames.Skip(1).Select(f => float.Parse(f.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.All(seconds, s => Assert.InRange(s, 0.015f, 0.2f));
    }
}
