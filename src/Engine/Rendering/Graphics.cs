using Engine.Rendering;

namespace Engine;

/// <summary>
/// Full-screen passes. A pass is recorded into the frame being built; outside the frame build, into
/// the next frame before its cameras draw. The material's properties are captured when the pass is
/// recorded, so changing them afterwards affects only later passes.
/// </summary>
public static class Graphics
{
    static DrawList? s_frame;
    static Rect s_screenViewport;
    static readonly List<RenderCommand> s_pending = [];

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (null: the screen).</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Draws <paramref name="source"/> into <paramref name="destination"/> (null: the screen) through
    /// one pass of <paramref name="material"/>'s shader, or all of them for pass -1. The source is the
    /// shader's "_MainTex". A shader the device does not run copies the source unchanged.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        var properties = material?.Properties.Snapshot() ?? new MaterialProperties();
        properties.SetTexture(Material.MainTextureProperty, source);
        var viewport = destination is null ? s_frame is null ? new Rect(0, 0, Screen.Width, Screen.Height) : s_screenViewport : new Rect(0, 0, destination.Width, destination.Height);
        var command = new BlitCommand(source, destination, material?.ActiveShader, pass, properties, viewport);
        if (s_frame is { } frame)
            frame.Add(command);
        else
            s_pending.Add(command);
    }

    /// <summary>Starts recording passes into <paramref name="frame"/>; earlier passes recorded outside a frame come first.</summary>
    internal static void BeginFrame(DrawList frame)
    {
        s_frame = frame;
        s_screenViewport = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var command in s_pending)
            frame.Add(command);
        s_pending.Clear();
    }

    internal static void EndFrame() => s_frame = null;

    /// <summary>Drops the passes recorded for a next frame that will not come (the world that recorded them is gone).</summary>
    internal static void DiscardPending() => s_pending.Clear();

    /// <summary>The part of the screen a pass into the screen covers: the viewport of the camera whose effects run.</summary>
    internal static void SetScreenViewport(Rect viewport) => s_screenViewport = viewport;
}
