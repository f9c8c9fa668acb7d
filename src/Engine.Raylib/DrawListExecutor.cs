/*
 * Turns a list of draw commands into immediate-mode calls, in list order. Execute is the entry
 * point, and _pass is the state that steers it: while a camera pass is open only meshes and lines
 * are drawn, and while none is open only interface commands are; a command that comes at the wrong
 * time is skipped. Vertices are queued in a batch, so each change of target, matrix, shader or
 * depth state has to be preceded by a flush, or queued vertices would be drawn with the new state.
 * BeginCamera and EndCamera must pair up, because one pushes the projection that the other pops.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws a frame's draw list with the window library: each camera pass with the camera's own
/// matrices and viewport, into its render target or the screen; full-screen passes through their
/// shaders; then the user interface in screen pixels. Faces are drawn from both sides.
/// </summary>
sealed class DrawListExecutor : IDisposable
{
    readonly TextureCache _textures;
    readonly FontCache _fonts;
    readonly TextDrawer _text;
    readonly RenderTargets _targets = new();
    readonly ShaderPrograms _shaders = new();
    readonly UniformBinder _uniforms;
    readonly UiClipState _clip = new();
    /// <summary>
    /// The render size in pixels, read anew at the start of each frame; used to restore the full
    /// viewport and to flip the interface's y.
    /// </summary>
    int _width;
    int _height;
    /// <summary>
    /// The open camera pass, or null while drawing goes to the screen in pixels.
    /// </summary>
    CameraPassCommand? _pass;
    readonly MeshStreams _streams = new();
    Vector3[] _world = [];

    /// <summary>
    /// Takes over both caches, which Dispose releases, and installs its shader programs as the
    /// engine-wide compiler.
    /// </summary>
    public DrawListExecutor(TextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _text = new TextDrawer(fonts);
        _uniforms = new UniformBinder(TextureId);
        Engine.Shader.Compiler = _shaders;
    }

    public void Execute(DrawList list)
    {
        _width = GetRenderWidth();
        _height = GetRenderHeight();
        _targets.Sweep();
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        GlStencil.Clear();
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            switch (commands[i])
            {
                case CameraPassCommand pass:
                    EndCamera();
                    BeginCamera(pass);
                    break;
                case MeshCommand mesh when _pass is not null:
                    DrawMesh(mesh, _pass.Lighting);
                    break;
                case LineCommand line when _pass is not null:
                    DrawLine(line);
                    break;
                case BlitCommand blit:
                    EndCamera();
                    Blit(blit);
                    break;
                case OverlayPassCommand:
                    EndCamera();
                    break;
                case UiMeshCommand ui when _pass is null:
                    DrawUi(ui);
                    break;
                case TextCommand text when _pass is null:
                    _text.Draw(text, _height);
                    break;
                case UiClipCommand clip when _pass is null:
                    _clip.Apply(clip);
                    break;
                case UiMaskBeginCommand mask when _pass is null:
                    // The level passed is the one in force before the change: a mask of level 1
                    // passes 0 when it begins and 1 when it ends. DrawUi draws the shape both
                    // times.
                    _clip.WriteMask(mask.Shape, mask.Level - 1, raise: true, DrawUi);
                    break;
                case UiMaskEndCommand mask when _pass is null:
                    _clip.WriteMask(mask.Shape, mask.Level, raise: false, DrawUi);
                    break;
            }
        }
        // Clipping is lifted and the last pass closed before the final flush; the text and mesh
        // helpers end their frame only once the queued vertices have been drawn.
        _clip.Reset();
        EndCamera();
        Rlgl.DrawRenderBatchActive();
        _text.EndFrame();
        _streams.EndFrame();
    }

    /// <summary>
    /// A texture of another kind, or null, gets the library's default white texture, so vertex
    /// colours show unchanged.
    /// </summary>
    uint TextureId(Texture texture) => texture switch
    {
        Texture2D image => _textures.Get(image),
        RenderTexture target => _targets.Texture(target),
        _ => Rlgl.GetTextureIdDefault(),
    };

    /// <summary>Image files store their top row first; render targets their bottom row.</summary>
    static float SampleV(Texture? texture, float v) => texture is RenderTexture ? v : 1 - v;

    unsafe void BeginCamera(CameraPassCommand pass)
    {
        Rlgl.DrawRenderBatchActive();
        if (pass.Target is { } target)
            Rlgl.EnableFramebuffer(_targets.Framebuffer(target));
        var r = pass.PixelRect;
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        Rlgl.Viewport(x, y, w, h);
        // A clear ignores the viewport but obeys the scissor, so without this a camera with a
        // small rectangle would wipe the whole target.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        // Skybox clears to the background colour just as SolidColor does. Depth keeps the colours
        // already drawn, and other flags clear nothing.
        switch (pass.ClearFlags)
        {
            case CameraClearFlags.SolidColor or CameraClearFlags.Skybox:
                var (cr, cg, cb, ca) = pass.Background.ToBytes();
                // The screen is always cleared opaque; a render target keeps the background's own
                // alpha.
                Rlgl.ClearColor(cr, cg, cb, pass.Target is null ? (byte)255 : ca);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                GlClear.Depth();
                break;
        }
        Rlgl.DisableScissorTest();

        var projection = pass.Projection;
        var view = pass.View;
        // Only the projection is saved, for EndCamera to pop; the model-view matrix is simply
        // reset to identity there.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        _pass = pass;
    }

    /// <summary>
    /// Does nothing when no pass is open, so Execute can call it before whatever needs the screen
    /// state.
    /// </summary>
    void EndCamera()
    {
        if (_pass is null)
            return;
        // Must come first, while the camera's matrices, target and depth test still apply to the
        // queued vertices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if (_pass.Target is not null)
            Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _width, _height);
        _pass = null;
    }

    void DrawMesh(MeshCommand command, SceneLighting lighting)
    {
        // Meshes use only pass 0 of their shader; with no program they are drawn by the library's
        // default one.
        var shader = command.Material?.ActiveShader is { } active ? _shaders.Get(active, 0) : null;
        if (shader is not null || command.Transparent)
            Rlgl.DrawRenderBatchActive();
        // Transparent meshes are still tested against depth but do not write it, so they don't
        // hide what is drawn behind them later.
        if (command.Transparent)
            Rlgl.DisableDepthMask();
        if (shader is { } program)
        {
            BeginShaderMode(program.Shader);
            _uniforms.Bind(program.Shader, program.Location, command.Material!.Properties);
        }
        var stream = _streams.For(command);
        var lit = command.Lit && lighting.HasLight ? lighting : null;
        var tiling = command.Material?.MainTextureScale ?? Vector2.One;
        var offset = command.Material?.MainTextureOffset ?? Vector2.Zero;
        bool flipped = command.Texture is not RenderTexture;
        // The stream is refilled only when one of these inputs differs from what it holds;
        // otherwise the world-space transform is skipped too.
        if (!stream.IsFor(command, lit, tiling, offset, flipped))
            stream.Fill(command, lit, tiling, offset, flipped, WorldVertices(command.Mesh.Vertices, command.LocalToWorld));
        Rlgl.SetTexture(command.Texture is null ? Rlgl.GetTextureIdDefault() : TextureId(command.Texture));
        Rlgl.Begin((int)DrawMode.Quads);
        stream.Send();
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (shader is not null)
        {
            // The mesh has to be drawn while its shader is still active; likewise below, before
            // depth writes return.
            Rlgl.DrawRenderBatchActive();
            EndShaderMode();
        }
        if (command.Transparent)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>The mesh's vertices in world space, in a buffer reused from mesh to mesh.</summary>
    Vector3[] WorldVertices(Vector3[] vertices, Matrix4x4 localToWorld)
    {
        // Grows to at least double: 100 entries become 200 for a mesh of 120, but 300 for one of
        // 300. It never shrinks, so entries past the mesh's own count are left over from earlier
        // meshes.
        if (_world.Length < vertices.Length)
            _world = new Vector3[Math.Max(vertices.Length, _world.Length * 2)];
        for (int i = 0; i < vertices.Length; i++)
            _world[i] = Vector3.Transform(vertices[i], localToWorld);
        return _world;
    }

    /// <summary>
    /// The end points are sent untransformed, so they must already be in world space.
    /// </summary>
    static void DrawLine(LineCommand line)
    {
        var (r, g, b, a) = line.Color.ToBytes();
        Rlgl.Begin((int)DrawMode.Lines);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(line.From.X, line.From.Y, line.From.Z);
        Rlgl.Vertex3f(line.To.X, line.To.Y, line.To.Z);
        Rlgl.End();
    }

    /// <summary>Draws the source over the destination's viewport, once per pass asked for; a missing program copies.</summary>
    void Blit(BlitCommand blit)
    {
        // A negative Pass means all of them: with three passes, -1 runs 0, 1 and 2, while 2 runs
        // just that one. Each run reads the same source, not the result of the run before.
        int passes = blit.Shader is null ? 1 : blit.Pass < 0 ? blit.Shader.PassCount : 1;
        for (int i = 0; i < passes; i++)
        {
            int pass = blit.Pass < 0 ? i : blit.Pass;
            var program = blit.Shader is null ? null : _shaders.Get(blit.Shader, pass);
            DrawFullScreen(blit, program);
        }
    }

    unsafe void DrawFullScreen(BlitCommand blit, (Raylib_cs.Shader Shader, Func<string, int> Location)? program)
    {
        Rlgl.DrawRenderBatchActive();
        if (blit.Destination is { } destination)
            Rlgl.EnableFramebuffer(_targets.Framebuffer(destination));
        var v = blit.Viewport;
        int x = (int)MathF.Round(v.X), y = (int)MathF.Round(v.Y), w = (int)MathF.Round(v.Width), h = (int)MathF.Round(v.Height);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // With a unit-square projection the corners below serve as both positions and texture
        // coordinates.
        Rlgl.Ortho(0, 1, 0, 1, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        // Without blending the source replaces the destination, alpha included.
        Rlgl.DisableColorBlend();
        if (program is { } p)
        {
            BeginShaderMode(p.Shader);
            _uniforms.Bind(p.Shader, p.Location, blit.Properties);
        }
        Rlgl.SetTexture(TextureId(blit.Source));
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Span<Vector2> corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        foreach (var c in corners)
        {
            Rlgl.TexCoord2f(c.X, SampleV(blit.Source, c.Y));
            Rlgl.Vertex2f(c.X, c.Y);
        }
        Rlgl.End();
        // Flushed before the shader, blending, projection and target are put back, as the quad is
        // only queued until then.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (program is not null)
            EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        if (blit.Destination is not null)
            Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _width, _height);
    }

    void DrawUi(UiMeshCommand command)
    {
        var (r, g, b, a) = command.Color.ToBytes();
        var colors = command.Colors;
        Rlgl.SetTexture(command.Texture is null ? Rlgl.GetTextureIdDefault() : TextureId(command.Texture));
        Rlgl.Begin((int)DrawMode.Quads);
        var triangles = command.Triangles;
        // One or two leftover indices at the end are ignored.
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            // Each triangle goes out as a quad with its last corner repeated: k from 0 to 3 picks
            // indices i, i+1, i+2 and i+2.
            for (int k = 0; k < 4; k++)
            {
                int index = triangles[i + Math.Min(k, 2)];
                if (colors is null)
                    Rlgl.Color4ub(r, g, b, a);
                else
                {
                    // Vertex colours are tinted by the command's colour before the conversion to
                    // bytes.
                    var (vr, vg, vb, va) = (command.Color * colors[index]).ToBytes();
                    Rlgl.Color4ub(vr, vg, vb, va);
                }
                var t = command.Uvs[index];
                Rlgl.TexCoord2f(t.X, SampleV(command.Texture, t.Y));
                var p = command.Positions[index];
                // Interface positions count y up from the bottom, the window down from the top: at
                // a height of 540, 500 becomes 40.
                Rlgl.Vertex2f(p.X, _height - p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The compiler is withdrawn first, so that no shader is sent to programs already disposed of.
    /// </summary>
    public void Dispose()
    {
        Engine.Shader.Compiler = null;
        _shaders.Dispose();
        _targets.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
