namespace Engine;

/// <summary>A point of an <see cref="AnimationCurve"/> with the slopes the curve leaves it with on each side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);
