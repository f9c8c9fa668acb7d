namespace Core.Net;

/// <summary>One connection event as the handler queues it for the main thread.</summary>
public sealed class Event
{
    /// <summary>Event kinds.</summary>
    public enum Type : uint
    {
        CONNECT = 1,
        CLOSE = 2,
        ERROR = 4,
    }

    Type state_type;
    Client client;
    int er;

    public Event(Client client, Type type, int er)
    {
        this.client = client;
        state_type = type;
        this.er = er;
    }

    public Type ST
    {
        get => state_type;
        set => state_type = value;
    }

    public Client CT
    {
        get => client;
        set => client = value;
    }

    /// <summary>Detail code, one of <see cref="NetError"/> or 0.</summary>
    public int ER
    {
        get => er;
        set => er = value;
    }
}
