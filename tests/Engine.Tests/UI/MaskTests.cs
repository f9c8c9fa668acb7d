/*
 * Checks how masks shape the UI part of the render command list and which pointer events get past
 * them. The first two tests build nested masks, take the commands after the overlay pass with
 * UiCommands and turn them into short strings with Describe, so that order, clip and stencil level
 * are compared together. The last test sends pointer frames to a button that is partly clipped.
 */
using System.Numerics;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class MaskTests
{
    readonly UiScene _scene = new();

    /// <summary>
    /// Without an overlay pass FindIndex gives -1, so nothing is skipped and the whole list is
    /// returned.
    /// </summary>
    static List<RenderCommand> UiCommands()
    {
        var commands = FrameRenderer.Build().Commands;
        int overlay = commands.ToList().FindIndex(c => c is OverlayPassCommand);
        return [.. commands.Skip(overlay + 1)];
    }

    /// <summary>
    /// A command of another type appears under its type name, so an unexpected one makes the
    /// comparison fail instead of vanishing.
    /// </summary>
    static string Describe(RenderCommand c) => c switch
    {
        UiClipCommand clip => $"clip {(clip.Scissor is { } r ? $"{r.X},{r.Y},{r.Width},{r.Height}" : "none")} level {clip.StencilLevel}",
        UiMaskBeginCommand begin => $"mask+ {begin.Level} {begin.Shape[0].Source.Name}",
        UiMaskEndCommand end => $"mask- {end.Level} {end.Shape[0].Source.Name}",
        UiMeshCommand mesh => "draw " + mesh.Source.Name,
        TextCommand text => "text " + text.Source.Name,
        _ => c.GetType().Name,
    };

    [Fact]
    public void NestedRectangleMasksClipToTheirOverlapAndAnUnmaskableGraphicIsNotClipped()
    {
        var outer = UiScene.Rect("outer", _scene.Root, 10, 10, 100, 100);
        outer.GameObject.AddComponent<RectMask2D>();
        // In screen units outer covers 10 to 110 and inner 60 to 160 on both axes, which leaves
        // the overlap 60,60,50,50.
        var inner = UiScene.Rect("inner", outer, 50, 50, 100, 100);
        inner.GameObject.AddComponent<RectMask2D>();
        UiScene.Rect("row", inner, 0, 0, 300, 20).GameObject.AddComponent<Image>();
        // The clip must be lifted before badge is drawn. Since "after" needs no clip either, no
        // second clip command follows.
        UiScene.Rect("badge", inner, 0, 30, 300, 20).GameObject.AddComponent<Image>().Maskable = false;
        UiScene.Rect("after", _scene.Root, 0, 0, 5, 5).GameObject.AddComponent<Image>();

        Assert.Equal(
            ["clip 60,60,50,50 level 0", "draw row", "clip none level 0", "draw badge", "draw after"],
            UiCommands().Select(Describe));
    }

    [Fact]
    public void AStencilMaskWritesItsShapeAroundItsChildrenAndNestedMasksRaiseTheLevel()
    {
        var outer = UiScene.Rect("outer", _scene.Root, 0, 0, 200, 200);
        outer.GameObject.AddComponent<Image>();
        // With its graphic hidden, outer still writes its shape to the stencil but gets no draw
        // command, while inner gets both.
        outer.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var inner = UiScene.Rect("inner", outer, 20, 20, 100, 100);
        inner.GameObject.AddComponent<Image>();
        inner.GameObject.AddComponent<Mask>();
        UiScene.Rect("content", inner, 0, 0, 50, 50).GameObject.AddComponent<Image>();

        // Masks close in reverse order, and the clip drops to the lower level before each shape is
        // taken away.
        Assert.Equal(
            ["mask+ 1 outer", "clip none level 1", "mask+ 2 inner", "clip none level 2", "draw inner", "draw content",
             "clip none level 1", "mask- 2 inner", "clip none level 0", "mask- 1 outer"],
            UiCommands().Select(Describe));
    }

    [Fact]
    public void PointsAMaskClipsAwayDoNotReachTheGraphicsItClips()
    {
        var log = new List<string>();
        var view = UiScene.Rect("view", _scene.Root, 0, 0, 100, 100);
        view.GameObject.AddComponent<RectMask2D>();
        var row = UiScene.Rect("row", view, 0, 50, 300, 40);
        row.GameObject.AddComponent<Image>();
        var button = row.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => log.Add("click"));

        // The point (200, 70) is inside the row, which is 300 wide, but outside the view, which
        // ends at 100. The second click at (50, 70) is inside both and proves that the button does
        // respond.
        UiScene.Frame(new Vector2(200, 70));
        UiScene.Frame(new Vector2(200, 70), held: true);
        UiScene.Frame(new Vector2(200, 70));
        Assert.Empty(log);
        UiScene.Frame(new Vector2(50, 70));
        UiScene.Frame(new Vector2(50, 70), held: true);
        UiScene.Frame(new Vector2(50, 70));
        Assert.Equal(["click"], log);
    }
}
