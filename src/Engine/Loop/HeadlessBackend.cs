using Engine.Rendering;

namespace Engine.Loop;

/// <summary>A backend without a display: input comes from a queue of snapshots, frames are kept for inspection.</summary>
public sealed class HeadlessBackend : IFrameBackend
{
    readonly Queue<InputSnapshot> _input = new();
    InputSnapshot _last = InputSnapshot.Empty;

    public HeadlessBackend(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight) => Screen.UpdateSize(width, height);

    public bool CloseRequested { get; set; }

    public int PresentedFrames { get; private set; }

    public DrawList? LastFrame { get; private set; }

    /// <summary>Whether the loop presented the last frame as its final one.</summary>
    public bool LastFrameWasFinal { get; private set; }

    /// <summary>Input for a coming frame; a frame without queued input keeps the last held state, with no new presses.</summary>
    public void Enqueue(InputSnapshot snapshot) => _input.Enqueue(snapshot);

    public InputSnapshot PollInput()
    {
        if (_input.TryDequeue(out var snapshot))
            return _last = snapshot;
        return _last = _last with { PressedButtons = MouseButtons.None, PressedKeys = new HashSet<KeyCode>(), Scroll = default, Typed = "" };
    }

    public void Present(DrawList frame, bool isLastFrame)
    {
        LastFrame = frame;
        LastFrameWasFinal = isLastFrame;
        PresentedFrames++;
    }

    public void Wait(TimeSpan duration) => Thread.Sleep(duration);
}
