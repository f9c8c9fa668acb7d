namespace Core.Net;

/// <summary>What a connection reports to: messages and events on its own threads, delivery on the main thread.</summary>
public interface NetHandle
{
    /// <summary>Main-thread delivery of one event.</summary>
    bool ProcessEvent(Client c, Event.Type type, int error);

    /// <summary>Called by the connection on its thread to report an event.</summary>
    bool Event(Client c, Event.Type type, int ex);

    /// <summary>Called by the connection on its receive thread for each message.</summary>
    int Packet(Client c, Package? p);

    /// <summary>Main-thread delivery of everything queued.</summary>
    void Process();
}
