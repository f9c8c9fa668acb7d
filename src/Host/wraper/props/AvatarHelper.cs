using Engine;

namespace Wraper;

/// <summary>Holds an avatar reference for the scripts.</summary>
public class AvatarHelper : Behaviour
{
    /// <summary>Any value a script keeps with the object.</summary>
    public object? avatar;
}
