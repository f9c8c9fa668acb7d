using System.Numerics;
using Core;
using Host;

namespace XMiniMap;

/// <summary>The minimap: its parameters, the marker records and their drawing.</summary>
public class Minimap : Singleton<Minimap>
{
    /// <summary>The world point at the map's centre.</summary>
    public Vector3 MapOffset;

    /// <summary>World-to-map scale.</summary>
    public float ScaleBar;

    public RenderMode Mode;

    /// <summary>The map's rotation in degrees.</summary>
    public Vector3 MapRotEuler;

    MapLogic? _logic;
    MapRender? _render;

    public MapLogic logic
    {
        get => _logic ??= new MapLogic(ScaleBar, MapOffset, MapRotEuler);
        set => _logic = value;
    }

    public MapRender render
    {
        get => _render ??= new MapRender(Mode);
        set => _render = value;
    }

    public void SetParams(Vector3 center, float scale, Vector3 uiRot)
    {
        MapOffset = center;
        ScaleBar = scale;
        MapRotEuler = uiRot;
    }

    public void Fresh(MapMailData?[]? datas) => Fresh(datas.AsSpan());

    /// <summary>The batch update of <see cref="Fresh(MapMailData?[])"/>, from any span of messages.</summary>
    internal void Fresh(ReadOnlySpan<MapMailData?> datas)
    {
        if (datas.Length == 0)
        {
            XDebug.LogError("需要更新的地图数据为空");
            return;
        }
        logic.Fresh(ScaleBar, datas);
        if (Mode == RenderMode.UI && logic.pointsData is { } points)
            render.Fresh(points);
        logic.Fresh();
    }

    public void FocusOnPos(Vector3 worldPos, float times) => render.FocusOnPoint(logic.GetConvertPos(worldPos), times);

    public void CancleFocus() => render.CancleFocusOn();

    public void Dispose()
    {
        _logic?.Delete();
        _logic = null;
        _render = null;
        Destroy(GameObject);
    }
}
