using Engine;

namespace Pooling;

/// <summary>Forwards reuse and recycle to the object's <see cref="RecyleObj"/> parts, in array order.</summary>
public sealed class RecyleInterface : Behaviour
{
    public RecyleObj?[] recyleObjs = [];

    public void Reuse()
    {
        foreach (var part in recyleObjs)
            part?.Reuse();
    }

    public void Recyle()
    {
        foreach (var part in recyleObjs)
            part?.Recyle();
    }
}
