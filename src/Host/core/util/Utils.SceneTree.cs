using System.Numerics;
using Engine;

namespace Core.Util;

/// <summary>Scene-tree lookups: children by name, paths of names, terrain height and views.</summary>
public static partial class Utils
{
    const int TerrainLayerMask = 1024;
    const float TerrainRayStart = 100f;
    const float TerrainRayLength = 1000f;
    const float NoTerrainHeight = 20f;

    /// <summary>The height of the terrain under (x, z): a ray straight down from y = 100 against the terrain layer; 20 over empty space.</summary>
    public static float GetTerrainHeight(float x, float z) =>
        Physics.Raycast(new Vector3(x, TerrainRayStart, z), -Vector3.UnitY, out var hit, TerrainRayLength, TerrainLayerMask)
            ? hit.Point.Y
            : NoTerrainHeight;

    /// <summary>The first transform named <paramref name="name"/> in the active hierarchy of <paramref name="parent"/>, the parent itself first, then depth first.</summary>
    public static Transform? GetChildByName(Transform parent, string name)
    {
        if (!parent.GameObject.ActiveInHierarchy)
            return null;
        if (parent.GameObject.Name == name)
            return parent;
        foreach (var child in parent.Children)
        {
            if (GetChildByName(child, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>True when the transform and its ancestors are named by <paramref name="nameAry"/>, last entry first, with no gap.</summary>
    public static bool StrongFindPathCheck(Transform transform, string[] nameAry)
    {
        Transform? current = transform;
        for (int i = nameAry.Length - 1; i >= 0; i--)
        {
            if (current is null || current.GameObject.Name != nameAry[i])
                return false;
            current = current.Parent;
        }
        return true;
    }

    /// <summary>True when the names of <paramref name="nameAry"/>, last entry first, appear in order on the way up from the transform.</summary>
    public static bool WeakFindPathCheck(Transform transform, string[] nameAry)
    {
        int next = nameAry.Length - 1;
        for (Transform? current = transform; current is not null && next >= 0; current = current.Parent)
        {
            if (current.GameObject.Name == nameAry[next])
                next--;
        }
        return next < 0;
    }

    /// <summary>
    /// The component of type <typeparamref name="T"/> under <paramref name="current"/>, inactive objects included,
    /// on the object the "/"-separated <paramref name="path"/> names: its last name matched exactly along the path,
    /// else along the ancestors in order.
    /// </summary>
    public static T? Find<T>(GameObject current, string? path) where T : Component
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var candidates = current.GetComponentsInChildren<T>(includeInactive: true);
        var names = path.Split('/');
        string last = names[^1];
        if (names.Length == 1)
            return candidates.FirstOrDefault(c => c.GameObject.Name == last);
        return candidates.FirstOrDefault(c => c.GameObject.Name == last && StrongFindPathCheck(c.Transform, names))
            ?? candidates.FirstOrDefault(c => c.GameObject.Name == last && WeakFindPathCheck(c.Transform, names));
    }

    /// <summary>The camera on the active scene object named <paramref name="name"/>, or null.</summary>
    public static Camera? FindViewByName(string name) => GameObject.Find(name)?.GetComponent<Camera>();

    /// <summary>The names from the root of the object's hierarchy down to the object, joined with "/".</summary>
    public static string GetAbsulotePath(GameObject go)
    {
        var names = new Stack<string>();
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
            names.Push(t.GameObject.Name);
        return string.Join("/", names);
    }
}
