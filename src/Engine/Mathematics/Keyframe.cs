namespace Engine;

/// <summary>A point of an <see cref="AnimationCurve"/> with the slopes the curve leaves it with on each side.</summary>
/// <param name="Time">The key's time in seconds.</param>
/// <param name="Value">The curve's value at that time.</param>
/// <param name="InTangent">The curve's slope arriving at the key.</param>
/// <param name="OutTangent">The curve's slope leaving the key.</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);
