namespace Engine;

/// <summary>A call at a time of a clip: the public method <see cref="FunctionName"/> of the animated object's components, with <see cref="StringParameter"/> when it takes a string.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, string StringParameter = "");
