using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Window.Tests.Rendering;

/// <summary>A window in this process showing the current world: a few frames, then a screenshot of the last.</summary>
static class WindowScene
{
    public static string Screenshot(string name, int frames = 3, int width = 320, int height = 200)
    {
        string path = Path.Combine(Path.GetTempPath(), $"townhost-{name}-{Environment.ProcessId}.png");
        using var backend = RaylibBackend.Open(new RaylibWindowOptions { Title = name, Width = width, Height = height, ScreenshotPath = path });
        for (int i = 1; i <= frames; i++)
        {
            backend.PollInput();
            World.Current.Step(1 / 30f);
            backend.Present(FrameRenderer.Build(), isLastFrame: i == frames);
        }
        return path;
    }
}
