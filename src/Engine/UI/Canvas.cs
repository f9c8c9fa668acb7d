namespace Engine.UI;

/// <summary>
/// The root of a screen-space user interface, drawn over every camera. Canvases draw in ascending
/// <see cref="SortingOrder"/>; inside one, children draw after their parents and later siblings on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> s_enabled = [];

    /// <summary>Fills <paramref name="into"/> with the enabled root canvases in drawing order: by sorting order, then in the order they were enabled.</summary>
    internal static void CollectRootCanvasesInOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var canvas in s_enabled)
        {
            if (!canvas.IsRootCanvas)
                continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].SortingOrder > canvas.SortingOrder)
                at--;
            into.Insert(at, canvas);
        }
    }

    /// <summary>Root canvases draw in ascending order: a higher one draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The canvas's rectangle; an error when its object was made without a `RectTransform`.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs a RectTransform; create its object with GameObject.Create<RectTransform>.");

    /// <summary>Whether no canvas is above it: a root canvas lays out and draws itself.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>A root canvas lays out its tree after the frame's updates and then reports rectangles that changed size.</summary>
    protected override void LateUpdate()
    {
        if (!IsRootCanvas || Transform is not RectTransform rect)
            return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        RectSizeWatcher.Check(rect);
    }
}
