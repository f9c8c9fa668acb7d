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
    // Scratch space of the main thread, filled and emptied within each build.
    static readonly List<Renderer> s_renderers = [];
    static readonly List<Projector> s_projectors = [];
    static readonly List<Camera> s_cameras = [];
    static readonly List<ImageEffect> s_effects = [];
    static readonly List<Renderer> s_visible = [];
    static readonly List<(MeshRenderer Renderer, Mesh Mesh)> s_opaque = [];
    static readonly List<TransparentDraw> s_transparent = [];
    static readonly OverlayPassCommand s_overlayPass = new();

    /// <summary>A transparent command with what orders it: sorting layer, order in layer, farthest first, then as found.</summary>
    readonly record struct TransparentDraw(MeshCommand Command, int LayerValue, int Order, float DistanceSquared, int Index);

    /// <summary>Builds the frame's commands into a new list.</summary>
    public static DrawList Build() => Build(new DrawList());

    /// <summary>
    /// Builds the frame's commands into <paramref name="list"/>, emptied first, so that a caller drawing
    /// every frame reuses one list. A renderer that changed since its last frame is drawn by a command of
    /// its own made again in place, one of two it takes turns with: the commands of the frame before stay
    /// as they were while this one is built.
    /// </summary>
    public static DrawList Build(DrawList list)
    {
        list.Truncate(0);
        Graphics.BeginFrame(list);
        var renderers = s_renderers;
        var projectors = s_projectors;
        var cameras = s_cameras;
        try
        {
            World.Current.CollectActiveComponents(renderers);
            renderers.RemoveAll(static r => !r.IsActiveAndEnabled);
            World.Current.CollectActiveComponents(projectors);
            projectors.RemoveAll(static p => !p.IsActiveAndEnabled);
            var lighting = SceneLighting.Current();
            CollectCamerasInDepthOrder(cameras);
            foreach (var camera in cameras)
                RenderCamera(list, camera, renderers, projectors, lighting);
        }
        finally
        {
            renderers.Clear();
            projectors.Clear();
            cameras.Clear();
            Graphics.EndFrame();
        }
        list.Add(s_overlayPass);
        CanvasDrawPass.AddTo(list);
        RenderTexturePool.Shared.Trim();
        return list;
    }

    /// <summary>The enabled cameras by ascending depth, those of equal depth in the order they were enabled.</summary>
    static void CollectCamerasInDepthOrder(List<Camera> into)
    {
        var cameras = Camera.AllCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth.CompareTo(camera.Depth) > 0)
                at--;
            into.Insert(at, camera);
        }
    }

    static void RenderCamera(DrawList list, Camera camera, List<Renderer> renderers, List<Projector> projectors, SceneLighting lighting)
    {
        var effects = s_effects;
        var components = camera.GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ImageEffect { IsDestroyed: false, IsActiveAndEnabled: true } effect)
                effects.Add(effect);
        }
        try
        {
            if (effects.Count == 0 || !GraphicsCapabilities.SupportsImageEffects)
                AddCameraPass(list, camera, camera.TargetTexture, camera.PixelRect, renderers, projectors, lighting);
            else
                RenderThroughEffects(list, camera, effects, renderers, projectors, lighting);
        }
        finally
        {
            effects.Clear();
        }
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
        list.Add(camera.PassCommand(target, pixelRect, lighting));
        var visible = s_visible;
        var opaque = s_opaque;
        var transparent = s_transparent;
        try
        {
            foreach (var renderer in renderers)
            {
                if (camera.Draws(renderer.GameObject.Layer))
                    visible.Add(renderer);
            }
            var eye = camera.Transform.Position;
            foreach (var renderer in visible)
            {
                if (renderer is not MeshRenderer meshRenderer)
                    continue;
                var mesh = meshRenderer.GetComponent<MeshFilter>()?.Mesh;
                if (mesh is not { Triangles.Length: > 0, IsConsistent: true })
                    continue;
                var command = MeshCommandOf(meshRenderer, mesh);
                if (command.Transparent)
                    AddTransparent(transparent, renderer, command, eye);
                else
                {
                    list.Add(command);
                    opaque.Add((meshRenderer, mesh));
                }
            }
            foreach (var projector in projectors)
                ProjectorMeshes.Add(list, projector, camera, renderers, opaque);
            foreach (var renderer in visible)
            {
                if (renderer is SpriteRenderer { Sprite: not null } sprite)
                    AddTransparent(transparent, sprite, new MeshCommand(sprite, SpriteMesh(sprite), sprite.Transform.LocalToWorldMatrix, sprite.Color, sprite.Sprite!.Texture) { Transparent = true }, eye);
            }
            foreach (var renderer in visible)
            {
                if (renderer is GeneratedMeshRenderer generated)
                    AddGenerated(transparent, generated, camera, eye);
            }
            transparent.Sort(static (a, b) =>
            {
                int order = a.LayerValue.CompareTo(b.LayerValue);
                if (order == 0)
                    order = a.Order.CompareTo(b.Order);
                if (order == 0)
                    order = b.DistanceSquared.CompareTo(a.DistanceSquared);
                return order != 0 ? order : a.Index.CompareTo(b.Index);
            });
            foreach (var draw in transparent)
                list.Add(draw.Command);
        }
        finally
        {
            visible.Clear();
            opaque.Clear();
            transparent.Clear();
        }
        if (DebugView.Visible && camera == Camera.Main)
        {
            foreach (var line in DebugView.Lines)
                list.Add(new LineCommand(line.From, line.To, line.Color));
        }
    }

    static void AddGenerated(List<TransparentDraw> transparent, GeneratedMeshRenderer generated, Camera camera, Vector3 eye)
    {
        Mesh? mesh = null;
        if (!Guarded(() => mesh = generated.BuildMesh(camera), generated) || mesh is not { Triangles.Length: > 0 })
            return;
        var material = generated.Material;
        AddTransparent(transparent, generated, new MeshCommand(generated, mesh, Matrix4x4.Identity, material.Color, material.MainTexture) { Material = material, Transparent = true }, eye);
    }

    static void AddTransparent(List<TransparentDraw> transparent, Renderer renderer, MeshCommand command, Vector3 eye) =>
        transparent.Add(new TransparentDraw(command, SortingLayer.GetLayerValueFromId(renderer.SortingLayerId), renderer.SortingOrder,
            Vector3.DistanceSquared(renderer.Transform.Position, eye), transparent.Count));

    /// <summary>
    /// The command that draws a mesh renderer: the one made for it before, by another camera or an earlier
    /// frame, when it would come out the same, else the renderer's other command made again.
    /// </summary>
    static MeshCommand MeshCommandOf(MeshRenderer renderer, Mesh mesh)
    {
        var material = renderer.Material;
        bool isTransparent = material.RenderQueue >= 3000;
        var localToWorld = renderer.Transform.LocalToWorldMatrix;
        if (renderer.LastCommand is { } last && last.Source == renderer && last.Mesh == mesh && last.LocalToWorld == localToWorld
            && last.Color == material.Color && last.Texture == material.MainTexture && last.Material == material && last.Transparent == isTransparent)
            return last;
        var command = renderer.SpareCommand is { } spare && spare.Source == renderer ? spare : new MeshCommand(renderer, mesh, localToWorld, material.Color, material.MainTexture);
        command.Mesh = mesh;
        command.LocalToWorld = localToWorld;
        command.Color = material.Color;
        command.Texture = material.MainTexture;
        command.Material = material;
        command.Lit = !isTransparent;
        command.Transparent = isTransparent;
        renderer.SpareCommand = renderer.LastCommand;
        return renderer.LastCommand = command;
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
            // Callers use the false result to discard or replace what the component was to supply.
            EngineLog.Error($"{e.GetType().Name} drawing {source}: {e.Message}");
            return false;
        }
    }

    static Mesh SpriteMesh(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var size = sprite.Size;
        // The pivot is a fraction of the size and lands on the local origin: size 2 by 1 with
        // pivot (0.5, 0.5) spans (-1, -0.5) to (1, 0.5).
        var min = -sprite.Pivot * size;
        var uv = sprite.UvRect;
        // Flipping swaps texture coordinates and leaves the corners alone, so the sprite mirrors
        // within the same rectangle and its triangles keep their winding.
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
