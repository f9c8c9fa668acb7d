using System.Numerics;
using Engine.Diagnostics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Builds the draw list of a frame from the current world: each enabled camera in ascending depth with
/// the renderers on its layers (opaque meshes, then sprites back to front), then the screen-space
/// canvases in ascending sorting order, children after their parents.
/// </summary>
public static class FrameRenderer
{
    public static DrawList Build()
    {
        var list = new DrawList();
        var renderers = World.Current.ActiveComponents<Renderer>().Where(r => r.IsActiveAndEnabled).ToList();
        foreach (var camera in Camera.AllCameras.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToArray())
            AddCameraPass(list, camera, renderers);
        list.Add(new OverlayPassCommand());
        CanvasDrawPass.AddTo(list);
        return list;
    }

    static void AddCameraPass(DrawList list, Camera camera, List<Renderer> renderers)
    {
        list.Add(new CameraPassCommand(camera, camera.PixelRect, camera.ClearFlags, camera.BackgroundColor, camera.WorldToCameraMatrix, camera.ProjectionMatrix));
        var visible = renderers.Where(r => camera.Draws(r.GameObject.Layer)).ToList();
        foreach (var renderer in visible.OfType<MeshRenderer>())
        {
            var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is { Triangles.Length: > 0, IsConsistent: true })
                list.Add(new MeshCommand(renderer, mesh, renderer.Transform.LocalToWorldMatrix, renderer.Material.Color, renderer.Material.MainTexture));
        }
        var eye = camera.Transform.Position;
        var sprites = visible.OfType<SpriteRenderer>()
            .Where(s => s.Sprite is not null)
            .OrderBy(s => s.SortingOrder)
            .ThenByDescending(s => Vector3.DistanceSquared(s.Transform.Position, eye));
        foreach (var sprite in sprites)
            list.Add(new MeshCommand(sprite, SpriteMesh(sprite), sprite.Transform.LocalToWorldMatrix, sprite.Color, sprite.Sprite!.Texture));
        if (DebugView.Visible && camera == Camera.Main)
        {
            foreach (var line in DebugView.Lines)
                list.Add(new LineCommand(line.From, line.To, line.Color));
        }
    }

    static Mesh SpriteMesh(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var size = sprite.Size;
        var min = -sprite.Pivot * size;
        var uv = sprite.UvRect;
        float u0 = renderer.FlipX ? uv.XMax : uv.XMin, u1 = renderer.FlipX ? uv.XMin : uv.XMax;
        float v0 = renderer.FlipY ? uv.YMax : uv.YMin, v1 = renderer.FlipY ? uv.YMin : uv.YMax;
        return new Mesh
        {
            Name = sprite.Name,
            Vertices = [new(min.X, min.Y, 0), new(min.X + size.X, min.Y, 0), new(min.X + size.X, min.Y + size.Y, 0), new(min.X, min.Y + size.Y, 0)],
            Triangles = [0, 3, 2, 0, 2, 1],
            Uv = [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)],
        };
    }
}
