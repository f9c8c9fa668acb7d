using System.Buffers;
using System.Numerics;
using Engine.UI;
using LuaBinding;
using XMiniMap;

/// <summary>The minimap for the scripts.</summary>
public static class MinimapWaper
{
    /// <summary>How the world maps onto the minimap: the world point at its centre, the world-to-map scale and the map's rotation in degrees.</summary>
    public static void SetParams(Vector3 MapCenter, float Scale_WorldToMap, Vector3 UIRotEuler) => Minimap.Instance.SetParams(MapCenter, Scale_WorldToMap, UIRotEuler);

    /// <summary>Replaces the minimap's markers with <paramref name="datas"/>; an empty batch is logged and changes nothing.</summary>
    public static void Fresh(MapMailData?[]? datas) => Minimap.Instance.Fresh(datas);

    /// <summary>A batch given as a Lua sequence of messages; entries that are not messages are skipped.</summary>
    public static void Fresh(LuaTableRef datas)
    {
        ArgumentNullException.ThrowIfNull(datas);
        int count = (int)datas.Length;
        var batch = ArrayPool<MapMailData?>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++)
                batch[i] = datas[i + 1] as MapMailData;
            Minimap.Instance.Fresh(batch.AsSpan(0, count));
        }
        finally
        {
            Array.Clear(batch, 0, count);
            ArrayPool<MapMailData?>.Shared.Return(batch);
        }
    }

    /// <summary>Zooms the minimap by <paramref name="times"/> onto the world point <paramref name="pos"/>.</summary>
    public static void FocusOn(Vector3 pos, float times) => Minimap.Instance.FocusOnPos(pos, times);

    /// <summary>Ends the zoom of <see cref="FocusOn"/>.</summary>
    public static void CancleFocus() => Minimap.Instance.CancleFocus();

    /// <summary>Removes the minimap with its markers.</summary>
    public static void Dispose() => Minimap.Instance.Dispose();

    /// <summary>The interface rectangle the minimap's markers are placed in.</summary>
    public static void SetMinimapUIRect(RectTransform rTran) => MinimapUI.Instance.SetAddNodeTrans(rTran);
}
