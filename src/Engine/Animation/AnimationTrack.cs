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

    /// <summary>The value at <paramref name="time"/>, blended between the keys around it; the keys are not empty.</summary>
    protected static T Sample<T>(Keyframe<T>[] keys, float time, Func<T, T, float, T> lerp)
    {
        var (i, blend) = Locate(keys, time);
        return i + 1 < keys.Length ? lerp(keys[i].Value, keys[i + 1].Value, blend) : keys[i].Value;
    }

    protected static float End<T>(Keyframe<T>[] keys) => keys.Length == 0 ? 0 : keys[^1].Time;
}

/// <summary>A position, rotation (Euler angles) or scale, blended linearly between keys.</summary>
public sealed record TransformTrack(string Path, TransformProperty Property, Keyframe<Vector3>[] Keys) : AnimationTrack(Path)
{
    internal override float Length => End(Keys);

    internal override void Apply(GameObject target, float time)
    {
        if (Keys.Length == 0)
            return;
        var value = Sample(Keys, time, Vector3.Lerp);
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
    internal override float Length => End(Keys);

    internal override void Apply(GameObject target, float time)
    {
        if (Keys.Length == 0)
            return;
        var value = Sample(Keys, time, Color.Lerp);
        if (target.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = value;
        else if (target.GetComponent<MeshRenderer>() is { } mesh)
            mesh.Material.Color = value;
    }
}

/// <summary>The sprite of a sprite renderer, each key holding until the next.</summary>
public sealed record SpriteTrack(string Path, Keyframe<Sprite?>[] Keys) : AnimationTrack(Path)
{
    internal override float Length => End(Keys);

    internal override void Apply(GameObject target, float time)
    {
        if (Keys.Length > 0 && target.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Sprite = Keys[Locate(Keys, time).Index].Value;
    }
}
