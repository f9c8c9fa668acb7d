namespace Engine.UI;

/// <summary>
/// Lays out a user-interface tree: first the fitters from the leaves up, so each parent sees its
/// children's sizes, then the layout groups from the root down.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        FitUpwards(root);
        ArrangeDownwards(root);
    }

    static void FitUpwards(Transform node)
    {
        if (!node.GameObject.ActiveInHierarchy)
            return;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            FitUpwards(children[i]);
        if (node.GameObject.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter)
            fitter.Fit();
        if (node.GameObject.GetComponent<AspectRatioFitter>() is { IsActiveAndEnabled: true } aspect)
            aspect.Fit();
    }

    static void ArrangeDownwards(Transform node)
    {
        if (!node.GameObject.ActiveInHierarchy)
            return;
        if (node.GameObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
            group.Arrange();
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            ArrangeDownwards(children[i]);
    }
}
