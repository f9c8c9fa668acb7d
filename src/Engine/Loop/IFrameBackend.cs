using Engine.Rendering;

namespace Engine.Loop;

/// <summary>What the frame loop needs of a window or of its headless stand-in.</summary>
public interface IFrameBackend
{
    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The input seen since the last call.</summary>
    InputSnapshot PollInput();

    /// <summary>
    /// Draws the frame; <paramref name="isLastFrame"/> is set for the last frame of a run with a frame limit.
    /// The loop builds every frame into the same list, so it holds the last frame presented.
    /// </summary>
    void Present(DrawList frame, bool isLastFrame);

    /// <summary>Spends <paramref name="duration"/> before the next frame, to keep the frame rate.</summary>
    void Wait(TimeSpan duration);
}
