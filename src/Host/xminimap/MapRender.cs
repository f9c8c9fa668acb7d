/*
 * Passes marker records and focus requests on to the MinimapUI singleton while the mode is UI, and
 * otherwise ignores them.
 */
using System.Numerics;

namespace XMiniMap;

/// <summary>Shows the records in the chosen mode; only <see cref="RenderMode.UI"/> draws.</summary>
public class MapRender(RenderMode mode)
{
    /// <summary>
    /// The methods read this field, not the constructor parameter of the same name, so assigning it
    /// changes the next call.
    /// </summary>
    public RenderMode mode = mode;

    public void Fresh(List<MapPoint> datas) => Render2D(datas);

    public void Render2D(List<MapPoint> datas)
    {
        if (mode != RenderMode.UI)
            return;
        foreach (var point in datas)
        {
            if (point is not null)
                MinimapUI.Instance.SetPoint(point);
        }
    }

    public void FocusOnPoint(Vector3 mapPos, float zoomX)
    {
        if (mode == RenderMode.UI)
            MinimapUI.Instance.FocusOn(mapPos, zoomX);
    }

    public void CancleFocusOn()
    {
        if (mode == RenderMode.UI)
            MinimapUI.Instance.CancleFocus();
    }
}
