using System.Diagnostics;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window: draws the engine's frames, feeds mouse, wheel and keys to the engine's input, opens the
/// audio device when the machine has one and tells the world about focus and minimising. Escape does
/// not close it.
/// </summary>
public sealed class RaylibBackend : IFrameBackend, IDisposable
{
    static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(4);

    readonly RaylibWindowOptions _options;
    readonly RawButtonPresses? _rawPresses = RawButtonPresses.Open();
    readonly InputCollector _input;
    readonly DrawListExecutor _executor = new(new TextureCache(), new FontCache());
    readonly RaylibAudio? _audio;
    static bool s_silenceReported;
    bool _focused = true;
    bool _minimized;
    bool _disposed;
    int _screenshotRequested;

    RaylibBackend(RaylibWindowOptions options, RaylibAudio? audio)
    {
        _options = options;
        _audio = audio;
        _input = new InputCollector(_rawPresses);
    }

    /// <summary>Opens the window; fails with a clear message when there is no display to open it on.</summary>
    /// <exception cref="WindowUnavailableException">No X11 display can be opened, or it gives no OpenGL context.</exception>
    public static RaylibBackend Open(RaylibWindowOptions options)
    {
        if (!X11Display.CanOpen())
            throw new WindowUnavailableException("No display is available to open a window on.");
        if (!X11Display.OffersOpenGL())
            throw new WindowUnavailableException($"The display {Environment.GetEnvironmentVariable("DISPLAY")} offers no OpenGL context (GLX) for the window.");
        OpenGLLibrary.Register();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(options.Width, options.Height, options.Title);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        GraphicsCapabilities.SetRenderTextureFormats([RenderTextureFormat.ARGB32, RenderTextureFormat.Depth, RenderTextureFormat.ARGBHalf, RenderTextureFormat.RGB565]);
        Screen.UpdateSize(GetScreenWidth(), GetScreenHeight());
        return new RaylibBackend(options, OpenAudio());
    }

    /// <summary>The audio device when the machine has one; without, the game runs silently after one warning.</summary>
    static RaylibAudio? OpenAudio()
    {
        if (AudioDevice.Present())
            InitAudioDevice();
        if (IsAudioDeviceReady())
        {
            var audio = new RaylibAudio();
            AudioOutput.Current = audio;
            return audio;
        }
        if (!s_silenceReported)
        {
            s_silenceReported = true;
            EngineLog.Warning("No audio device was found; the game runs without sound.");
        }
        return null;
    }

    public bool CloseRequested => WindowShouldClose();

    /// <remarks>Every poll of the window's events has been collected already, by <see cref="Present"/> or <see cref="Wait"/>.</remarks>
    public InputSnapshot PollInput()
    {
        if (GetScreenWidth() > 0 && GetScreenHeight() > 0)
            Screen.UpdateSize(GetScreenWidth(), GetScreenHeight());
        bool focusLost = NotifyFocusAndPause();
        return _input.TakeSnapshot() with { CancelTouches = focusLost };
    }

    public void Present(DrawList frame, bool isLastFrame)
    {
        BeginDrawing();
        _executor.Execute(frame);
        bool requested = Interlocked.Exchange(ref _screenshotRequested, 0) != 0;
        if ((isLastFrame || requested) && _options.ScreenshotPath is { } path)
            SaveScreenshot(path);
        EndDrawing();
        _audio?.Pump();
        _input.Collect();
    }

    public void Wait(TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        // One reading of the clock per turn: the time left is never negative when it is slept.
        for (var left = duration; left > TimeSpan.Zero; left = duration - clock.Elapsed)
        {
            Thread.Sleep(left < PollInterval ? left : PollInterval);
            PollInputEvents();
            _input.Collect();
        }
    }

    /// <summary>Saves the next frame presented as the screenshot; callable from any thread.</summary>
    public void RequestScreenshot() => Interlocked.Exchange(ref _screenshotRequested, 1);

    // Written beside the target and moved over it, so a reader never sees half a file.
    static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var partial = Path.ChangeExtension(full, ".saving.png");
        var image = LoadImageFromScreen();
        try
        {
            if (ExportImage(image, partial))
                File.Move(partial, full, overwrite: true);
            else
                EngineLog.Error($"Could not save the screenshot to {full}.");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Tells the world of focus and pause changes; true when the window has just lost focus.</summary>
    bool NotifyFocusAndPause()
    {
        bool focused = IsWindowFocused();
        bool lost = !focused && _focused;
        if (focused != _focused)
        {
            _focused = focused;
            World.Current.SendApplicationFocus(focused);
        }
        bool minimized = IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            World.Current.SendApplicationPause(minimized);
        }
        return lost;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _executor.Dispose();
        _rawPresses?.Dispose();
        if (_audio is not null)
        {
            AudioOutput.Current = new AudioRecorder();
            _audio.Dispose();
        }
        if (IsAudioDeviceReady())
            CloseAudioDevice();
        CloseWindow();
    }
}
