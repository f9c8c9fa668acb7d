using Engine;

namespace Wraper;

/// <summary>Holds an avatar reference for the scripts.</summary>
public class AvatarHelper : Behaviour
{
    public object? avatar;
}
