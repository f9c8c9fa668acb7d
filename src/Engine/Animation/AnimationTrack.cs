using System.Numerics;

namespace Engine;

public enum TransformProperty
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
}

/// <summary>
/// What a clip changes on one object of the animated tree, named by its path from the animator's
/// object ("" for that object itself, "arm/hand" for a grandchild).
/// </summary>
public abstract record AnimationTrack(string Path)
{
    internal abstract void Apply(GameObject target, float time);

    internal abstract float Length { get; }

    /// <summary>The key before or at <paramref name="time"/> and the blend towards the next.</summary>
    protected static (int Index, float Blend) Locate<T>(Keyframe<T>[] keys, float time)
    {
        if (keys.Length == 0 || time <= keys[0].Time)
            return (0, 0);
        for (int i = 0; i < keys.Length - 1; i++)
        {
            if (time < keys[i + 1].Time)
                return (i, (time - keys[i].Time) / Math.Max(keys[i + 1].Time - keys[i].Time, 1e-6f));
        }
        return (keys.Length - 1, 0);
    }
}

/// <summary>A position, rotation (Euler angles) or scale, blended linearly between keys.</summary>
public sealed record TransformTrack(string Path, TransformProperty Property, Keyframe<Vector3>[] Keys) : AnimationTrack(Path)
{
    internal override float Length => Keys.Length == 0 ? 0 : Keys[^1].Time;

    internal override void Apply(GameObject target, float time)
    {
        if (Keys.Length == 0)
            return;
        var (i, blend) = Locate(Keys, time);
        var value = i + 1 < Keys.Length ? Vector3.Lerp(Keys[i].Value, Keys[i + 1].Value, blend) : Keys[i].Value;
        var t = target.Transform;
        switch (Property)
        {
            case TransformProperty.LocalPosition:
                t.LocalPosition = value;
                break;
            case TransformProperty.LocalEulerAngles:
                t.LocalEulerAngles = value;
                break;
            case TransformProperty.LocalScale:
                t.LocalScale = value;
                break;
        }
    }
}

/// <summary>The colour of a sprite renderer, or of a mesh renderer's material, blended linearly between keys.</summary>
public sealed record ColorTrack(string Path, Keyframe<Color>[] Keys) : AnimationTrack(Path)
{
    internal override float Length => Keys.Length == 0 ? 0 : Keys[^1].Time;

    internal override void Apply(GameObject target, float time)
    {
        if (Keys.Length == 0)
            return;
        var (i, blend) = Locate(Keys, time);
        var value = i + 1 < Keys.Length ? Color.Lerp(Keys[i].Value, Keys[i + 1].Value, blend) : Keys[i].Value;
        if (target.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = value;
        else if (target.GetComponent<MeshRenderer>() is { } mesh)
            mesh.Material.Color = value;
    }
}

/// <summary>The sprite of a sprite renderer, each key holding until the next.</summary>
public sealed record SpriteTrack(string Path, Keyframe<Sprite?>[] Keys) : AnimationTrack(Path)
{
    internal override float Length => Keys.Length == 0 ? 0 : Keys[^1].Time;

    internal override void Apply(GameObject target, float time)
    {
        if (Keys.Length > 0 && target.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Sprite = Keys[Locate(Keys, time).Index].Value;
    }
}
