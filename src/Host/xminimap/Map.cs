using System.Numerics;
using Engine;

namespace XMiniMap;

/// <summary>The transform from world positions to map positions: turned about the map centre, then scaled.</summary>
public class Map
{
    public Vector3 MapCenter;

    /// <summary>World-to-map scale; exactly 0 leaves positions unscaled.</summary>
    public float ratio_coordinate = 1;

    /// <summary>The map's rotation in degrees.</summary>
    public Vector3 mapRotEuler;

    public void SetRatio(float ratio) => ratio_coordinate = ratio;

    /// <summary>The map position of <paramref name="worldPos"/>; the panel uses its x across and its z up.</summary>
    public Vector3 PosToMap(Vector3 worldPos)
    {
        var rotation = EulerAngles.ToQuaternion(mapRotEuler);
        var v = Vector3.Transform(worldPos, rotation) - Vector3.Transform(MapCenter, rotation);
        return ratio_coordinate != 0 ? v * ratio_coordinate : v;
    }
}
