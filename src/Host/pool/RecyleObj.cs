using Engine;

namespace Pooling;

/// <summary>A part of a pooled object that makes it look fresh again: <see cref="Reuse"/> on hand-out, <see cref="Recyle"/> on return.</summary>
public class RecyleObj : Behaviour
{
    public virtual void Recyle()
    {
    }

    public virtual void Reuse()
    {
    }
}
