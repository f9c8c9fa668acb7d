using System.Numerics;
using Engine;

namespace XMiniMap;

/// <summary>One update message from the scripts: a tracked object's marker, position, heading and state.</summary>
public class MapMailData
{
    public Vector3 worldPos;

    /// <summary>The object's rotation in degrees.</summary>
    public Vector3 worldEuler;

    public FreshState state;

    /// <summary>The marker's scene object.</summary>
    public GameObject? renderObj;

    public MapMailData(GameObject? obj, Vector3 pos, Vector3 rot, FreshState state)
    {
        renderObj = obj;
        worldPos = pos;
        worldEuler = rot;
        this.state = state;
    }
}
