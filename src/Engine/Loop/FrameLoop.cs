using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Loop;

/// <summary>
/// Runs frames: input from the backend, one world step, the draw list to the backend, then the wait
/// that keeps the target frame rate. Ends after the frame limit, when the window closes, or on request.
/// </summary>
public static class FrameLoop
{
    /// <summary>Runs until a stop condition holds; returns the number of frames run.</summary>
    public static int Run(IFrameBackend backend, FrameLoopOptions options)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (options.MaxFrames is <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), "The frame limit is positive.");

        var clock = Stopwatch.StartNew();
        var previousStart = clock.Elapsed - FrameTime(options);
        int frames = 0;
        var frame = new DrawList();
        while (true)
        {
            var start = clock.Elapsed;
            float deltaTime = options.FixedDeltaTime ?? (float)(start - previousStart).TotalSeconds;
            previousStart = start;

            Input.BeginFrame(backend.PollInput(), deltaTime);
            var world = World.Current;
            world.Step(deltaTime);
            frames++;
            bool last = frames == options.MaxFrames || options.StopRequested?.Invoke() == true;
            backend.Present(FrameRenderer.Build(frame), last);
            DebugView.Expire(world.Clock.UnscaledTime);

            if (last || backend.CloseRequested)
                return frames;
            if (options.Pace)
            {
                var remaining = start + FrameTime(options) - clock.Elapsed;
                if (remaining > TimeSpan.Zero)
                    backend.Wait(remaining);
            }
        }
    }

    static TimeSpan FrameTime(FrameLoopOptions options)
    {
        int rate = options.TargetFrameRate();
        return TimeSpan.FromSeconds(1.0 / (rate > 0 ? rate : FrameLoopOptions.DefaultFrameRate));
    }
}
