/*
 * Builds the default advert node in code. Build makes a clickable 420 by 330 root and hangs the
 * video, title and description on it through Node, which places a rectangle, and Label, which adds
 * centred white text.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace MoreGame;

/// <summary>The built-in advert node: a button with a video, a title and a description, in the shape a view expects.</summary>
public static class MoreGameTemplate
{
    public static GameObject Build(Transform? parent)
    {
        var root = Node("MoreGameTemplate", parent, new Vector2(0.5f, 0.5f), new Vector2(420, 330), Vector2.Zero);
        root.GameObject.AddComponent<Image>().Color = Color.FromBytes(0x1D, 0x2B, 0x3A, 240);
        root.GameObject.AddComponent<Button>();
        // Video covers 10 to 235 below the top edge; title 50 to 90 and description 10 to 50 above
        // the bottom, leaving 5 units between video and title.
        var video = Node("VideoPlayer", root, new Vector2(0.5f, 1), new Vector2(400, 225), new Vector2(0, -10));
        var screen = video.GameObject.AddComponent<RawImage>();
        screen.Color = Color.Black;
        // Screen and labels take no pointer hits, so these reach the root's image and button.
        screen.RaycastTarget = false;
        video.GameObject.AddComponent<VideoPlayer>();
        Label(Node("Title", root, new Vector2(0.5f, 0), new Vector2(400, 40), new Vector2(0, 50)), 28);
        Label(Node("Description", root, new Vector2(0.5f, 0), new Vector2(400, 40), new Vector2(0, 10)), 18);
        return root.GameObject;
    }

    static RectTransform Node(string name, Transform? parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = GameObject.Create<RectTransform>(name);
        if (parent is not null)
            go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)go.Transform;
        // Anchor and pivot are the same point, so position is the offset between matching edges:
        // anchor (0.5, 1) with y -10 puts the child's top 10 below the parent's.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    static void Label(RectTransform rect, int size)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }
}
