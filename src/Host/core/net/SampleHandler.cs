using Host;

namespace Core.Net;

/// <summary>
/// The standard handler: answers the server's heartbeat at once on the receive thread, queues every
/// other message and every event, and hands them over in order when the main thread calls <see cref="Process()"/>.
/// </summary>
public class SampleHandler : NetHandle
{
    public const uint HEART_MESSAGE_REQUEST_ID = 0;
    public const uint HEART_MESSAGE_RESPONSE_ID = 0;

    // Held only to append to or swap a list; each handler has its own, so connections do not contend.
    readonly Lock syncLock = new();

    protected List<Package> receive = [];
    protected List<NModule> moduleList = [];
    protected List<Event> state_event = [];

    // Messages queued without a message object (QueueBody), delivered after the packages of a batch;
    // the buffer of the batch delivered last takes the place of the queue at the next swap.
    ReceivedBodies bodies = new();
    ReceivedBodies? spareBodies;

    public virtual bool Init() => true;

    public virtual bool Event(Client c, Event.Type type, int ex)
    {
        lock (syncLock)
            state_event.Add(new Event(c, type, ex));
        return true;
    }

    public virtual int Packet(Client c, Package? p)
    {
        if (p == null)
            return 0;
        if (p.MessageID == HEART_MESSAGE_REQUEST_ID)
        {
            p.MessageID = HEART_MESSAGE_RESPONSE_ID;
            XDebug.LogWarning("[SampleHandler Packet] heart_message " + (p.Header?.Length ?? 0));
            c.Send(p);
            return p.AllSize;
        }
        p.C = c;
        lock (syncLock)
            receive.Add(p);
        return p.AllSize;
    }

    /// <summary>Delivers the queued messages, then the queued events; what arrives meanwhile waits for the next call.</summary>
    /// <remarks>
    /// The queues are taken at once: taken one after the other, a connection's last messages and its
    /// CLOSE could arrive in between, and the CLOSE would be delivered a call before those messages.
    /// </remarks>
    public virtual void Process()
    {
        List<Package> messages;
        ReceivedBodies batch;
        List<Event> events;
        lock (syncLock)
        {
            (messages, receive) = (receive, []);
            (batch, bodies) = (bodies, spareBodies ?? new());
            (events, state_event) = (state_event, []);
        }
        // A callback that pumps again meanwhile gets a fresh buffer, not the one being walked.
        spareBodies = null;
        foreach (var p in messages)
            Deliver(p);
        for (int i = 0; i < batch.Count; i++)
            Deliver(batch, i);
        foreach (var e in events)
            Deliver(e);
        batch.Clear();
        spareBodies = batch;
    }

    /// <summary>
    /// Queues a message as its ids and a copy of its body, for <see cref="ProcessBody"/> on the main
    /// thread; for a handler that takes bodies on the receive thread (<see cref="NetBodyHandle"/>).
    /// </summary>
    protected void QueueBody(uint messageId, uint errorId, ReadOnlySpan<byte> body)
    {
        lock (syncLock)
            bodies.Add(messageId, errorId, body);
    }

    /// <summary>Main-thread delivery of one message queued by <see cref="QueueBody"/>; <paramref name="body"/> is valid only during the call.</summary>
    protected virtual void ProcessBody(uint messageId, uint errorId, ReadOnlySpan<byte> body)
    {
    }

    /// <summary>Routes one message to every module whose range covers its id, in the order they were added.</summary>
    public virtual void Process(Package p)
    {
        var id = p.MessageID;
        foreach (var module in moduleList)
        {
            if (module.Covers(id))
                module.Dispatch(p.C, p);
        }
    }

    public virtual bool ProcessEvent(Client c, Event.Type type, int error) => true;

    public bool AddModule(NModule? o)
    {
        if (o == null || moduleList.Exists(m => ReferenceEquals(m, o)))
            return false;
        moduleList.Add(o);
        return true;
    }

    // A failing callback loses neither the rest of the batch nor the frame.
    void Deliver(Package p)
    {
        try
        {
            Process(p);
        }
        catch (Exception e)
        {
            XDebug.LogError("[SampleHandler Process] ProcessException:" + e);
        }
    }

    void Deliver(ReceivedBodies batch, int index)
    {
        try
        {
            var body = batch.Body(index, out var messageId, out var errorId);
            ProcessBody(messageId, errorId, body);
        }
        catch (Exception e)
        {
            XDebug.LogError("[SampleHandler Process] ProcessException:" + e);
        }
    }

    void Deliver(Event e)
    {
        try
        {
            ProcessEvent(e.CT, e.ST, e.ER);
        }
        catch (Exception ex)
        {
            XDebug.LogError("[SampleHandler ProcessEvent] ProcessEventException:" + ex);
        }
    }
}
