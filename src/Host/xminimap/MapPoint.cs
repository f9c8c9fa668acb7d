/*
 * Holds the latest placement and state of one marker, which MapLogic writes and MinimapUI reads to
 * place, show or hide it.
 */
using System.Numerics;
using Engine;

namespace XMiniMap;

/// <summary>The minimap's record of one marker.</summary>
public class MapPoint
{
    public Vector3 worldPos;
    public Vector3 worldRot;

    /// <summary>The position on the map.</summary>
    public Vector3 convertPos;

    public FreshState lastState;
    public GameObject? renderObj;

    public void setParams(Vector3 wPos, Vector3 cPos, Vector3 wRot, FreshState setState)
    {
        worldPos = wPos;
        convertPos = cPos;
        worldRot = wRot;
        lastState = setState;
    }

    public void setParams(FreshState setState) => lastState = setState;

    /// <summary>
    /// Lets go of the scene object without destroying it; MinimapUI skips a record that has none.
    /// </summary>
    public void Delete() => renderObj = null;
}
