using System.Numerics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>One step of drawing a frame. Positions on the screen are pixels from the lower-left corner.</summary>
public abstract record RenderCommand;

/// <summary>
/// Starts drawing through a camera: clears as the camera asks, then world commands follow until the next
/// pass. <see cref="PixelRect"/> lies in <see cref="Target"/> when there is one, else on the screen.
/// </summary>
public sealed record CameraPassCommand(Camera Camera, Rect PixelRect, CameraClearFlags ClearFlags, Color Background, Matrix4x4 View, Matrix4x4 Projection) : RenderCommand
{
    /// <summary>The render target drawn into, or null for the screen.</summary>
    public RenderTexture? Target { get; init; }

    /// <summary>The directional light and ambient colour that lit meshes of this pass receive.</summary>
    public SceneLighting Lighting { get; init; } = SceneLighting.Unlit;
}

/// <summary>
/// A mesh in world space, tinted by <see cref="Color"/> and textured when a texture is given. With a
/// <see cref="Material"/> whose shader runs, that shader draws it with the material's properties.
/// </summary>
/// <remarks>The frame renderer makes a mesh renderer's command again in place when the renderer changes (see <see cref="FrameRenderer.Build(DrawList)"/>).</remarks>
public sealed record MeshCommand(Renderer Source, Mesh Mesh, Matrix4x4 LocalToWorld, Color Color, Texture? Texture) : RenderCommand
{
    public Mesh Mesh { get; internal set; } = Mesh;

    public Matrix4x4 LocalToWorld { get; internal set; } = LocalToWorld;

    public Color Color { get; internal set; } = Color;

    public Texture? Texture { get; internal set; } = Texture;

    public Material? Material { get; internal set; }

    /// <summary>Whether the pass's light shades it (flat, one normal a triangle).</summary>
    public bool Lit { get; internal set; }

    /// <summary>Drawn with alpha blending and without writing depth.</summary>
    public bool Transparent { get; internal set; }
}

/// <summary>
/// A full-screen pass: <see cref="Source"/> drawn over <see cref="Viewport"/> of <see cref="Destination"/>
/// (null: the screen) through pass <see cref="Pass"/> of <see cref="Shader"/> (-1: every pass in turn),
/// with the material's properties as they were when the pass was recorded. Without a shader it copies.
/// </summary>
public sealed record BlitCommand(Texture Source, RenderTexture? Destination, Shader? Shader, int Pass, MaterialProperties Properties, Rect Viewport) : RenderCommand;

/// <summary>A line in world space, drawn through the current camera.</summary>
public sealed record LineCommand(Vector3 From, Vector3 To, Color Color) : RenderCommand;

/// <summary>Starts drawing the screen-space user interface over everything the cameras drew.</summary>
public sealed record OverlayPassCommand : RenderCommand;

/// <summary>Screen-space triangles of a user-interface graphic, tinted by <see cref="Color"/>.</summary>
/// <remarks>A graphic that changes makes its command before the last one again in place, so the frame before's list stays as it was.</remarks>
public sealed record UiMeshCommand(Graphic Source, Vector2[] Positions, Vector2[] Uvs, int[] Triangles, Color Color, Texture? Texture) : RenderCommand
{
    public Color Color { get; internal set; } = Color;

    public Texture? Texture { get; internal set; } = Texture;

    /// <summary>Per-vertex colours, tinted by <see cref="Color"/>; none gives every vertex <see cref="Color"/>.</summary>
    public Color[]? Colors { get; internal set; }

    /// <summary>The covered area in square pixels.</summary>
    public float Area
    {
        get
        {
            float area = 0;
            for (int i = 0; i < Triangles.Length; i += 3)
            {
                Vector2 a = Positions[Triangles[i]], b = Positions[Triangles[i + 1]], c = Positions[Triangles[i + 2]];
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            }
            return area;
        }
    }
}

/// <summary>Text laid out by the backend inside <see cref="Rect"/>, at <see cref="FontSize"/> pixels; lines wider than the rectangle break when <see cref="Wrap"/> is set.</summary>
public sealed record TextCommand(Graphic Source, string Text, Font? Font, int FontSize, Color Color, Rect Rect, TextAnchor Alignment, bool Wrap) : RenderCommand;
