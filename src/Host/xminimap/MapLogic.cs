/*
 * Tracks map markers as records, each tied to a game object, and applies batches of update
 * messages to them. The batch Fresh sets the scale, then UpdatePoint looks up each message's
 * object and creates or updates its record. A Delete message only passes that state to the record;
 * the parameterless Fresh later removes records in that state.
 */
using System.Numerics;
using Engine;
using Host;

namespace XMiniMap;

/// <summary>The marker records and the batch update that moves them through their states.</summary>
public class MapLogic
{
    public Map? mapData;
    List<MapPoint>? _points = [];

    public MapLogic(float ratio, Vector3 center, Vector3 rotEuler) =>
        mapData = new Map { ratio_coordinate = ratio, MapCenter = center, mapRotEuler = rotEuler };

    /// <summary>The records in creation order.</summary>
    public List<MapPoint>? pointsData
    {
        get => _points;
        set => _points = value;
    }

    public void Fresh(float ratio, MapMailData?[] datas) => Fresh(ratio, datas.AsSpan());

    internal void Fresh(float ratio, ReadOnlySpan<MapMailData?> datas)
    {
        // Set before the loop because positions are converted with it; records without a message
        // in this batch are not reconverted here.
        mapData?.SetRatio(ratio);
        foreach (var mail in datas)
        {
            if (mail is not null)
                UpdatePoint(mail);
        }
    }

    public void UpdatePoint(MapMailData mailPoint)
    {
        var point = GetExistMPointByObj(mailPoint.renderObj);
        switch (mailPoint.state)
        {
            case FreshState.Create:
                // A record awaiting removal is still found, so a Create for its object before the
                // sweep is logged and dropped.
                if (point is not null)
                {
                    XDebug.LogError("地图点对象：" + mailPoint.renderObj?.Name + "已经存在");
                    return;
                }
                CreateMPoint(mailPoint.renderObj).setParams(mailPoint.worldPos, GetConvertPos(mailPoint.worldPos), mailPoint.worldEuler, FreshState.Create);
                break;
            // Without a record the guard fails and the message is ignored.
            case FreshState.Update or FreshState.Visible when point is not null:
                point.setParams(mailPoint.worldPos, GetConvertPos(mailPoint.worldPos), mailPoint.worldEuler, mailPoint.state);
                break;
            case FreshState.InVisible or FreshState.Delete when point is not null:
                point.setParams(mailPoint.state);
                break;
        }
    }

    public MapPoint? GetExistMPointByObj(GameObject? Obj)
    {
        if (_points is null)
            return null;
        foreach (var point in _points)
        {
            if (point.renderObj == Obj)
                return point;
        }
        return null;
    }

    public MapPoint CreateMPoint(GameObject? obj)
    {
        var point = new MapPoint { renderObj = obj };
        (_points ??= []).Add(point);
        return point;
    }

    /// <summary>
    /// With ratio 2, centre (10, 0, 0) and no rotation, (13, 0, 5) becomes (6, 0, 10); without a
    /// map the position is returned unchanged.
    /// </summary>
    public Vector3 GetConvertPos(Vector3 worldPos) => mapData?.PosToMap(worldPos) ?? worldPos;

    /// <summary>Removes the records whose state is <see cref="FreshState.Delete"/>, last first.</summary>
    public void Fresh()
    {
        if (_points is null)
            return;
        // Going backwards, RemoveAt shifts only records already checked.
        for (int i = _points.Count - 1; i >= 0; i--)
        {
            if (_points[i].lastState != FreshState.Delete)
                continue;
            _points[i].Delete();
            _points.RemoveAt(i);
        }
    }

    /// <summary>
    /// A later Create makes a new list, but positions stay unconverted until mapData is set again.
    /// </summary>
    public void Delete()
    {
        mapData = null;
        if (_points is null)
            return;
        foreach (var point in _points)
            point.Delete();
        _points.Clear();
        _points = null;
    }
}
