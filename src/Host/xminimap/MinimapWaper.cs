/*
 * Forwards the scripts' calls to the Minimap and MinimapUI singletons, turning a Lua table of
 * messages into an array on the way.
 */
using System.Numerics;
using Engine.UI;
using LuaBinding;
using XMiniMap;

/// <summary>The minimap for the scripts.</summary>
public static class MinimapWaper
{
    public static void SetParams(Vector3 MapCenter, float Scale_WorldToMap, Vector3 UIRotEuler) => Minimap.Instance.SetParams(MapCenter, Scale_WorldToMap, UIRotEuler);

    public static void Fresh(MapMailData?[]? datas) => Minimap.Instance.Fresh(datas);

    /// <summary>A batch given as a Lua sequence of messages; entries that are not messages are skipped.</summary>
    public static void Fresh(LuaTableRef datas)
    {
        ArgumentNullException.ThrowIfNull(datas);
        var batch = new MapMailData?[datas.Length];
        // Lua sequences count from 1, so slot 0 takes datas[1]; an entry of another type becomes
        // null, which MapLogic passes over.
        for (int i = 0; i < batch.Length; i++)
            batch[i] = datas[i + 1] as MapMailData;
        Minimap.Instance.Fresh(batch);
    }

    public static void FocusOn(Vector3 pos, float times) => Minimap.Instance.FocusOnPos(pos, times);

    public static void CancleFocus() => Minimap.Instance.CancleFocus();

    public static void Dispose() => Minimap.Instance.Dispose();

    /// <summary>
    /// Needed before any focus call, because SetFocus starts no animation while the content node is
    /// unset.
    /// </summary>
    public static void SetMinimapUIRect(RectTransform rTran) => MinimapUI.Instance.SetAddNodeTrans(rTran);
}
