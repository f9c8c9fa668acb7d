using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Advertising;

/// <summary>Builds the stand-ins' user interface (adverts, toasts): canvases above the game and the parts placed on them.</summary>
static class AdCanvas
{
    public static readonly Vector2 ReferenceResolution = new(960, 540);

    /// <summary>A canvas of its own, above everything the game draws, that survives scene loads.</summary>
    public static Canvas Create(string name, int sortingOrder)
    {
        var go = GameObject.Create<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        EngineObject.DontDestroyOnLoad(go);
        return canvas;
    }

    /// <summary>A rectangle that fills its parent between two anchors.</summary>
    public static RectTransform Stretch(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = Child(name, parent);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>A rectangle of a fixed size placed by one anchor point, with the pivot at the same point.</summary>
    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = Child(name, parent);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image Panel(RectTransform rect, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(RectTransform rect, string value, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A coloured button with a centred caption.</summary>
    public static Button Button(RectTransform rect, string caption, Color color, Action onClick)
    {
        Panel(rect, color);
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label(Stretch("Caption", rect, Vector2.Zero, Vector2.One), caption, 22, Color.White);
        return button;
    }

    static RectTransform Child(string name, Transform parent)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)go.Transform;
    }
}
