using Core.Net;

namespace Host.Tests.Net;

/// <summary>
/// The standard handler with its main-thread deliveries recorded. The socket side signals each report,
/// so tests wait on it instead of sleeping.
/// </summary>
sealed class RecordingHandler : SampleHandler
{
    readonly SemaphoreSlim reported = new(0);

    public List<Package> Messages { get; } = [];

    public List<(Event.Type Type, int Detail)> Events { get; } = [];

    public override bool Event(Client c, Event.Type type, int ex)
    {
        base.Event(c, type, ex);
        reported.Release();
        return true;
    }

    public override int Packet(Client c, Package? p)
    {
        var size = base.Packet(c, p);
        reported.Release();
        return size;
    }

    public override void Process(Package p) => Messages.Add(p);

    public override bool ProcessEvent(Client c, Event.Type type, int error)
    {
        Events.Add((type, error));
        return true;
    }

    /// <summary>Pumps <see cref="SampleHandler.Process()"/> until <paramref name="done"/> holds or the time runs out.</summary>
    public bool WaitUntil(Func<RecordingHandler, bool> done, int milliseconds = 30_000)
    {
        var deadline = Environment.TickCount64 + milliseconds;
        while (true)
        {
            Process();
            if (done(this))
                return true;
            var left = deadline - Environment.TickCount64;
            if (left <= 0)
                return false;
            reported.Wait((int)Math.Min(left, 100));
        }
    }

    public bool Has(Event.Type type, int detail) => Events.Contains((type, detail));
}
