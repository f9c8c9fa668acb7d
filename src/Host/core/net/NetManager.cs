/*
 * Hands out one shared, lazily built instance, which creates clients already bound to the handler
 * they report to.
 */
namespace Core.Net;

/// <summary>The process-wide factory of connections bound to a handler.</summary>
public sealed class NetManager
{
    static NetManager? instance;
    static readonly Lock lockOjbect = new();

    NetManager()
    {
    }

    public static NetManager GetInstance()
    {
        // Without the lock, two threads making the first call could each build an instance.
        lock (lockOjbect)
            return instance ??= new NetManager();
    }

    public Client CreateClient(NetHandle handle) => new() { Handle = handle };

    public Client CreateClient() => throw new NotImplementedException("a client needs a handler");
}
