using Core.Net;

namespace Bench.Net;

/// <summary>The consumer on the main side: counts the messages dispatched to it.</summary>
sealed class CountingModule : NModule
{
    public int Count;

    public CountingModule()
    {
        Startid = 1;
        Endid = ushort.MaxValue;
    }

    public override bool Dispatch(Client? c, Package p)
    {
        Count++;
        return true;
    }
}
