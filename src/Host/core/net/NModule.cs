namespace Core.Net;

/// <summary>An inclusive range of message ids and the dispatch for messages in it.</summary>
public class NModule
{
    uint startid;
    uint endid;

    public uint Startid
    {
        get => startid;
        set => startid = value;
    }

    public uint Endid
    {
        get => endid;
        set => endid = value;
    }

    public bool Covers(uint id) => startid <= id && id <= endid;

    public virtual bool Dispatch(Client? c, Package p) => false;
}
