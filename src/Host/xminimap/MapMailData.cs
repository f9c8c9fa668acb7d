using System.Numerics;
using Engine;

namespace XMiniMap;

/// <summary>One update message from the scripts: a tracked object's marker, position, heading and state.</summary>
public class MapMailData
{
    /// <summary>The object's position in the world.</summary>
    public Vector3 worldPos;

    /// <summary>The object's rotation in degrees.</summary>
    public Vector3 worldEuler;

    /// <summary>What the message tells: a new object, a move, the marker shown or hidden, or the object gone.</summary>
    public FreshState state;

    /// <summary>The marker's scene object.</summary>
    public GameObject? renderObj;

    /// <summary>A message about the marker <paramref name="obj"/>: its world position, rotation in degrees and state.</summary>
    public MapMailData(GameObject? obj, Vector3 pos, Vector3 rot, FreshState state)
    {
        renderObj = obj;
        worldPos = pos;
        worldEuler = rot;
        this.state = state;
    }
}
