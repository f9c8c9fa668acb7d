using Engine;

namespace Pooling;

/// <summary>Forwards reuse and recycle to the object's <see cref="RecyleObj"/> parts, in array order.</summary>
public sealed class RecyleInterface : Behaviour
{
    /// <summary>The parts told of reuse and recycling.</summary>
    public RecyleObj?[] recyleObjs = [];

    /// <summary>Tells every part the object is taken from its pool.</summary>
    public void Reuse()
    {
        foreach (var part in recyleObjs)
            part?.Reuse();
    }

    /// <summary>Tells every part the object goes back to its pool.</summary>
    public void Recyle()
    {
        foreach (var part in recyleObjs)
            part?.Recyle();
    }
}
