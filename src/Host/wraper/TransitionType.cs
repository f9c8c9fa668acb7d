namespace Wraper;

/// <summary>The animation a <see cref="TweenExtend"/> runs.</summary>
public enum TransitionType
{
    Scale = 0,
    Color = 10,
    AnchorPos = 20,
}
