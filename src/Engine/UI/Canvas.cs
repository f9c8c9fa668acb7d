namespace Engine.UI;

/// <summary>
/// The root of a screen-space user interface, drawn over every camera. Canvases draw in ascending
/// <see cref="SortingOrder"/>; inside one, children draw after their parents and later siblings on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> s_enabled = [];

    /// <summary>Enabled root canvases in drawing order.</summary>
    internal static IEnumerable<Canvas> RootCanvasesInOrder =>
        s_enabled.Where(c => c.IsRootCanvas).Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c);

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
