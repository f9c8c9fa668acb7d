using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree: each object with its layer, tag, transform and components, the components
/// field by field, with the copies' references into the tree pointed at the copies. The copies are
/// not yet known to the world; <see cref="World"/> starts their lifecycle.
/// </summary>
static class ObjectTreeCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_referenceFields = new();

    /// <summary>The copy of <paramref name="original"/>'s tree; <paramref name="copies"/> holds every copied object.</summary>
    public static GameObject Copy(GameObject original, out List<GameObject> copies)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, map);
        foreach (var clone in map.Values)
            RemapReferences(clone, map);
        copies = [.. map.Values.OfType<GameObject>()];
        return copy;
    }

    static GameObject CloneTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var copy = GameObject.CreateWith(source.Name, transform);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        transform.CopyFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = transform;
        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var cloned = (Component)c.CloneShallow();
            if (cloned is Behaviour b)
                b.Awoken = b.Started = b.EnabledNotified = false;
            cloned.Attach(copy);
            copy.AttachClonedComponent(cloned);
            map[c] = cloned;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneTree(child.GameObject, map);
            childCopy.Transform.SetParent(transform, worldPositionStays: false);
        }
        if (!source.ActiveSelf)
            copy.SetActive(false);
        return copy;
    }

    /// <summary>
    /// Points the clone's references to objects of the cloned tree at their copies, and gives it its
    /// own copies of array, list and <see cref="ICopiedOnClone"/> fields so that clone and original do
    /// not share them.
    /// </summary>
    static void RemapReferences(EngineObject clone, Dictionary<EngineObject, EngineObject> map)
    {
        if (clone is GameObject or Transform)
            return;
        foreach (var field in s_referenceFields.GetOrAdd(clone.GetType(), ReferenceFields))
        {
            switch (field.GetValue(clone))
            {
                case EngineObject referenced when map.TryGetValue(referenced, out var replacement):
                    field.SetValue(clone, replacement);
                    break;
                case ICopiedOnClone value:
                    field.SetValue(clone, value.CopyForClone());
                    break;
                case Array array:
                    var arrayCopy = (Array)array.Clone();
                    RemapElements(arrayCopy, map);
                    field.SetValue(clone, arrayCopy);
                    break;
                case IList list when IsList(list.GetType()):
                    var listCopy = (IList)Activator.CreateInstance(list.GetType(), list)!;
                    RemapElements(listCopy, map);
                    field.SetValue(clone, listCopy);
                    break;
            }
        }

        static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
    }

    /// <summary>The reference-typed instance fields of a component type, its own and its bases' below <see cref="Component"/>.</summary>
    static FieldInfo[] ReferenceFields(Type componentType)
    {
        var fields = new List<FieldInfo>();
        for (var type = componentType; type is not null && type != typeof(Component); type = type.BaseType)
            fields.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Where(f => !f.FieldType.IsValueType));
        return [.. fields];
    }

    static void RemapElements(IList items, Dictionary<EngineObject, EngineObject> map)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is EngineObject referenced && map.TryGetValue(referenced, out var replacement))
                items[i] = replacement;
        }
    }
}
