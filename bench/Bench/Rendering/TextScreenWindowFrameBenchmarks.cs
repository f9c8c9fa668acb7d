/*
 * Times a whole window frame, from polling input through the world step to presenting the draw
 * list, beside two partial frames: one that presents an empty list and one that steps and builds
 * but presents nothing. One setup serves all three, opening the window and filling the shared
 * world with a lit box and a canvas of images and texts. The full scene therefore exists during
 * the empty frame too, which just never steps or builds it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;

namespace Bench.Rendering;

/// <summary>
/// A screen of a few texts (Latin and Chinese, one of them wrapped) over two images and a lit box, drawn in
/// the window (under Xvfb, llvmpipe), unpaced, against a frame that draws nothing; and the host's share
/// of the same frame alone (the world's step and the draw list, nothing drawn).
/// </summary>
[MemoryDiagnoser]
public class TextScreenWindowFrameBenchmarks
{
    const float FrameSeconds = 1f / 30;

    static readonly string[] s_fontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    RaylibBackend? _backend;

    [GlobalSetup]
    public void SetUp()
    {
        // Checked before the window is opened, so a machine without a display fails with an
        // instruction on how to run.
        if (!X11Display.CanOpen())
            throw new InvalidOperationException("These benchmarks need an X11 display; run them under xvfb-run.");
        _backend = RaylibBackend.Open(new RaylibWindowOptions { Title = "TextScreenWindowFrameBenchmarks" });
        World.Reset();
        // Keeps the listed order and drops files that are not installed; if none is left, the
        // default font is null and setup still goes on.
        var fonts = s_fontFiles.Where(File.Exists).ToArray();
        Font.Default = fonts.Length > 0 ? Font.FromFiles("Bench", fonts) : null;
        BuildScreen();
        // Three complete frames run before any timing, so first-use work on the texts and the
        // scene falls into setup.
        for (int i = 0; i < 3; i++)
            WindowFrame();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _backend?.Dispose();
        // The default font is static and would otherwise outlive the benchmark that set it.
        Font.Default = null;
    }

    static void BuildScreen()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        camera.OrthographicSize = 2.7f;
        camera.BackgroundColor = Color.Blue;
        new GameObject("Sun").AddComponent<Light>().Type = LightType.Directional;
        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(2, 2, 2));
        box.AddComponent<MeshRenderer>().Material.Color = Color.Red;
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0);

        var canvas = GameObject.Create<RectTransform>("Canvas").AddComponent<Canvas>().Transform;
        Image(canvas, Color.Yellow, new Vector2(0, 0), new Vector2(100, 100), new Vector2(20, 20));
        Image(canvas, Color.Grey, new Vector2(1, 0), new Vector2(100, 100), new Vector2(-20, 20));
        Text(canvas, "Test 测试", 40, new Vector2(0, 1), new Vector2(300, 60), new Vector2(20, -20), TextAnchor.MiddleLeft, wrap: false);
        Text(canvas, "金币 12,345", 28, new Vector2(1, 1), new Vector2(260, 40), new Vector2(-20, -20), TextAnchor.MiddleRight, wrap: false);
        Text(canvas, "Level 7 · 城镇", 24, new Vector2(0.5f, 1), new Vector2(300, 40), new Vector2(0, -90), TextAnchor.MiddleCenter, wrap: false);
        Text(canvas, "The town grows while you are away: build, collect and upgrade. 离线时城镇也在成长。", 20,
            new Vector2(0.5f, 0), new Vector2(420, 120), new Vector2(0, 30), TextAnchor.UpperLeft, wrap: true);
        // Has the same anchor, size and position as the grey image above, so the label lies
        // centred over it.
        Text(canvas, "Settings", 22, new Vector2(1, 0), new Vector2(100, 100), new Vector2(-20, 20), TextAnchor.MiddleCenter, wrap: false);
    }

    /// <summary>
    /// One point serves as both anchors and the pivot, so the position is the offset between that
    /// point of the parent and the same point of the rectangle: anchor (1, 0) with position (-20,
    /// 20) sets it 20 units in from the lower right corner.
    /// </summary>
    static RectTransform Rect(Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = GameObject.Create<RectTransform>("Rect");
        go.Transform.SetParent(parent, worldPositionStays: false);
        // The cast holds because the object was created with a RectTransform as its transform.
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    static void Image(Transform parent, Color color, Vector2 anchor, Vector2 size, Vector2 position) =>
        Rect(parent, anchor, size, position).GameObject.AddComponent<Image>().Color = color;

    /// <summary>
    /// Here size is the font size, while box is the size of the rectangle the text is laid out in.
    /// </summary>
    static void Text(Transform parent, string value, int size, Vector2 anchor, Vector2 box, Vector2 position, TextAnchor alignment, bool wrap)
    {
        var text = Rect(parent, anchor, box, position).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.WrapLines = wrap;
    }

    [Benchmark(Baseline = true)]
    public void EmptyWindowFrame()
    {
        // Polled in the empty frame as well, so input handling is part of both window timings and
        // cancels out when they are compared.
        Input.BeginFrame(_backend!.PollInput(), FrameSeconds);
        _backend.Present(new DrawList(), isLastFrame: false);
    }

    [Benchmark]
    public void WindowFrame()
    {
        Input.BeginFrame(_backend!.PollInput(), FrameSeconds);
        World.Current.Step(FrameSeconds);
        _backend.Present(FrameRenderer.Build(), isLastFrame: false);
    }

    [Benchmark]
    public int HostFrameWithoutDrawing()
    {
        // Returning the command count hands the result to BenchmarkDotNet, so the work cannot be
        // optimised away as unused.
        World.Current.Step(FrameSeconds);
        return FrameRenderer.Build().Commands.Count;
    }
}
