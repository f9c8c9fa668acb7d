using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws a frame's draw list with the window library: each camera pass with the camera's own
/// matrices and viewport, then the user interface in screen pixels. Faces are drawn from both sides.
/// </summary>
sealed class DrawListExecutor(TextureCache textures, FontCache fonts) : IDisposable
{
    readonly TextDrawer _text = new(fonts);
    readonly UiClipState _clip = new();

    public void Execute(DrawList list)
    {
        int width = GetRenderWidth(), height = GetRenderHeight();
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        GlStencil.Clear();
        Rlgl.DisableBackfaceCulling();
        bool inCamera = false;
        foreach (var command in list.Commands)
        {
            switch (command)
            {
                case CameraPassCommand pass:
                    if (inCamera)
                        EndCamera(width, height);
                    BeginCamera(pass);
                    inCamera = true;
                    break;
                case MeshCommand mesh when inCamera:
                    DrawMesh(mesh);
                    break;
                case LineCommand line when inCamera:
                    DrawLine(line);
                    break;
                case OverlayPassCommand:
                    if (inCamera)
                        EndCamera(width, height);
                    inCamera = false;
                    break;
                case UiMeshCommand ui when !inCamera:
                    DrawUi(ui, height);
                    break;
                case TextCommand text when !inCamera:
                    _text.Draw(text, height);
                    break;
                case UiClipCommand clip when !inCamera:
                    _clip.Apply(clip);
                    break;
                case UiMaskBeginCommand mask when !inCamera:
                    _clip.WriteMask(mask.Shape, mask.Level - 1, raise: true, shape => DrawUi(shape, height));
                    break;
                case UiMaskEndCommand mask when !inCamera:
                    _clip.WriteMask(mask.Shape, mask.Level, raise: false, shape => DrawUi(shape, height));
                    break;
            }
        }
        _clip.Reset();
        if (inCamera)
            EndCamera(width, height);
        Rlgl.DrawRenderBatchActive();
    }

    static unsafe void BeginCamera(CameraPassCommand pass)
    {
        Rlgl.DrawRenderBatchActive();
        var r = pass.PixelRect;
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (pass.ClearFlags)
        {
            case CameraClearFlags.SolidColor or CameraClearFlags.Skybox:
                var (cr, cg, cb, _) = pass.Background.ToBytes();
                Rlgl.ClearColor(cr, cg, cb, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                GlClear.Depth();
                break;
        }
        Rlgl.DisableScissorTest();

        var projection = pass.Projection;
        var view = pass.View;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
    }

    static void EndCamera(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, width, height);
    }

    void DrawMesh(MeshCommand command)
    {
        var mesh = command.Mesh;
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;
        Rlgl.SetTexture(command.Texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(command.Texture));
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                int index = triangles[i + Math.Min(k, 2)];
                var color = colors is null ? command.Color : command.Color * colors[index];
                var (r, g, b, a) = color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                var t = uv is null ? Vector2.Zero : uv[index];
                Rlgl.TexCoord2f(t.X, 1 - t.Y);
                var p = Vector3.Transform(vertices[index], command.LocalToWorld);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void DrawLine(LineCommand line)
    {
        var (r, g, b, a) = line.Color.ToBytes();
        Rlgl.Begin((int)DrawMode.Lines);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(line.From.X, line.From.Y, line.From.Z);
        Rlgl.Vertex3f(line.To.X, line.To.Y, line.To.Z);
        Rlgl.End();
    }

    void DrawUi(UiMeshCommand command, int screenHeight)
    {
        var (r, g, b, a) = command.Color.ToBytes();
        var colors = command.Colors;
        Rlgl.SetTexture(command.Texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(command.Texture));
        Rlgl.Begin((int)DrawMode.Quads);
        var triangles = command.Triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                int index = triangles[i + Math.Min(k, 2)];
                if (colors is null)
                    Rlgl.Color4ub(r, g, b, a);
                else
                {
                    var (vr, vg, vb, va) = (command.Color * colors[index]).ToBytes();
                    Rlgl.Color4ub(vr, vg, vb, va);
                }
                var t = command.Uvs[index];
                Rlgl.TexCoord2f(t.X, 1 - t.Y);
                var p = command.Positions[index];
                Rlgl.Vertex2f(p.X, screenHeight - p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
