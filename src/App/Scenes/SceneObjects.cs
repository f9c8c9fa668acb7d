/*
 * Creates the camera, event system, canvases and interface elements that the scenes share. Image
 * and Text both go through Rect, which makes the object, parents it and places it, and then add
 * their own component and its values. Callers build from the top down, since a child needs its
 * parent's transform.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace App;

/// <summary>Small builders for the objects the app's scenes are made of.</summary>
static class SceneObjects
{
    public static Camera MainCamera(Color background, bool orthographic, float size)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        // Half the height of the view in world units: the test pattern's 2.7 shows 5.4 units, so
        // in a 540 pixel window one unit is 100 pixels.
        camera.OrthographicSize = size;
        camera.BackgroundColor = background;
        return camera;
    }

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = GameObject.Create<RectTransform>(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle placed by one anchor point, with the pivot at the same corner or edge.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        // The cast holds because the object was created with a RectTransform.
        var rect = (RectTransform)go.Transform;
        // With both anchors on one point the size delta is the plain size, and the position is the
        // offset of that same corner: anchor (1, 1) with position (-20, -20) leaves a 20 unit
        // margin at the top and right.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image Image(string name, Transform parent, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = Rect(name, parent, anchor, size, position).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Text(string name, Transform parent, string value, int fontSize, Vector2 anchor, Vector2 size, Vector2 position, TextAnchor alignment)
    {
        var text = Rect(name, parent, anchor, size, position).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }
}
