using System.Numerics;
using Engine.Diagnostics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Builds the draw list of a frame from the current world: each enabled camera in ascending depth with
/// the renderers on its layers (opaque meshes, projections on them, then sprites and other transparent
/// renderers by sorting layer, order and distance), through the camera's image effects when it has
/// any; then the screen-space canvases in ascending sorting order, children after their parents.
/// </summary>
public static class FrameRenderer
{
    static readonly List<Renderer> s_renderers = [];
    static readonly List<Projector> s_projectors = [];

    public static DrawList Build()
    {
        var list = new DrawList();
        Graphics.BeginFrame(list);
        var renderers = s_renderers;
        var projectors = s_projectors;
        try
        {
            World.Current.CollectActiveComponents(renderers);
            renderers.RemoveAll(static r => !r.IsActiveAndEnabled);
            World.Current.CollectActiveComponents(projectors);
            projectors.RemoveAll(static p => !p.IsActiveAndEnabled);
            var lighting = SceneLighting.Current();
            foreach (var camera in Camera.AllCameras.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToArray())
                RenderCamera(list, camera, renderers, projectors, lighting);
        }
        finally
        {
            renderers.Clear();
            projectors.Clear();
            Graphics.EndFrame();
        }
        list.Add(new OverlayPassCommand());
        CanvasDrawPass.AddTo(list);
        RenderTexturePool.Shared.Trim();
        return list;
    }

    static void RenderCamera(DrawList list, Camera camera, List<Renderer> renderers, List<Projector> projectors, SceneLighting lighting)
    {
        var effects = camera.GameObject.GetComponents<ImageEffect>().Where(e => e.IsActiveAndEnabled).ToList();
        if (effects.Count == 0 || !GraphicsCapabilities.SupportsImageEffects)
            AddCameraPass(list, camera, camera.TargetTexture, camera.PixelRect, renderers, projectors, lighting);
        else
            RenderThroughEffects(list, camera, effects, renderers, projectors, lighting);
        foreach (var handler in camera.GameObject.GetComponents<IPostRenderHandler>())
        {
            if (handler is not Behaviour { IsActiveAndEnabled: false })
                Guarded(() => handler.OnPostRender(), handler);
        }
    }

    /// <summary>Draws the camera into a temporary target, then hands the image from effect to effect; the last draws into the camera's target or the screen.</summary>
    static void RenderThroughEffects(DrawList list, Camera camera, List<ImageEffect> effects, List<Renderer> renderers, List<Projector> projectors, SceneLighting lighting)
    {
        var viewport = camera.PixelRect;
        int width = Math.Max(1, (int)MathF.Round(viewport.Width)), height = Math.Max(1, (int)MathF.Round(viewport.Height));
        var source = RenderTexture.GetTemporary(width, height, 24);
        AddCameraPass(list, camera, source, new Rect(0, 0, width, height), renderers, projectors, lighting);
        Graphics.SetScreenViewport(viewport);
        ImageEffectChain.Run(list, effects, source, camera.TargetTexture);
    }

    static void AddCameraPass(DrawList list, Camera camera, RenderTexture? target, Rect pixelRect, List<Renderer> renderers, List<Projector> projectors, SceneLighting lighting)
    {
        list.Add(new CameraPassCommand(camera, pixelRect, camera.ClearFlags, camera.BackgroundColor, camera.WorldToCameraMatrix, camera.ProjectionMatrix)
        {
            Target = target,
            Lighting = lighting,
        });
        var visible = renderers.Where(r => camera.Draws(r.GameObject.Layer)).ToList();
        var transparent = new List<(Renderer Renderer, MeshCommand Command)>();
        var opaque = new List<(MeshRenderer Renderer, Mesh Mesh)>();
        foreach (var renderer in visible.OfType<MeshRenderer>())
        {
            var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is not { Triangles.Length: > 0, IsConsistent: true })
                continue;
            var command = MeshCommandOf(renderer, mesh);
            if (command.Transparent)
                transparent.Add((renderer, command));
            else
            {
                list.Add(command);
                opaque.Add((renderer, mesh));
            }
        }
        foreach (var projector in projectors)
            ProjectorMeshes.Add(list, projector, opaque);
        foreach (var sprite in visible.OfType<SpriteRenderer>().Where(s => s.Sprite is not null))
            transparent.Add((sprite, new MeshCommand(sprite, SpriteMesh(sprite), sprite.Transform.LocalToWorldMatrix, sprite.Color, sprite.Sprite!.Texture) { Transparent = true }));
        foreach (var generated in visible.OfType<GeneratedMeshRenderer>())
        {
            Mesh? mesh = null;
            if (!Guarded(() => mesh = generated.BuildMesh(camera), generated) || mesh is not { Triangles.Length: > 0 })
                continue;
            var material = generated.Material;
            transparent.Add((generated, new MeshCommand(generated, mesh, Matrix4x4.Identity, material.Color, material.MainTexture) { Material = material, Transparent = true }));
        }
        var eye = camera.Transform.Position;
        foreach (var (_, command) in transparent
            .OrderBy(t => SortingLayer.GetLayerValueFromId(t.Renderer.SortingLayerId))
            .ThenBy(t => t.Renderer.SortingOrder)
            .ThenByDescending(t => Vector3.DistanceSquared(t.Renderer.Transform.Position, eye)))
            list.Add(command);
        if (DebugView.Visible && camera == Camera.Main)
        {
            foreach (var line in DebugView.Lines)
                list.Add(new LineCommand(line.From, line.To, line.Color));
        }
    }

    /// <summary>
    /// The command that draws a mesh renderer: the one made for it before, by another camera or an earlier
    /// frame, when it would come out the same, else a new one. Commands never change once made.
    /// </summary>
    static MeshCommand MeshCommandOf(MeshRenderer renderer, Mesh mesh)
    {
        var material = renderer.Material;
        bool isTransparent = material.RenderQueue >= 3000;
        var localToWorld = renderer.Transform.LocalToWorldMatrix;
        if (renderer.LastCommand is { } last && last.Source == renderer && last.Mesh == mesh && last.LocalToWorld == localToWorld
            && last.Color == material.Color && last.Texture == material.MainTexture && last.Material == material && last.Transparent == isTransparent)
            return last;
        return renderer.LastCommand = new MeshCommand(renderer, mesh, localToWorld, material.Color, material.MainTexture)
        {
            Material = material,
            Lit = !isTransparent,
            Transparent = isTransparent,
        };
    }

    /// <summary>Runs one component's part of the frame; a failure is logged and leaves the rest of the frame intact.</summary>
    static bool Guarded(Action draw, object source)
    {
        try
        {
            draw();
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"{e.GetType().Name} drawing {source}: {e.Message}");
            return false;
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
