/*
 * Checks how SampleHandler holds what Packet and Event report until Process is called, and how it
 * then hands messages to the modules whose id range covers them, and events to ProcessEvent.
 * RecordingModule logs what reaches a module, while ThrowingHandler fails on every delivery to
 * show that one failure does not stop the rest.
 */
using Core.Net;
using Engine.Diagnostics;

namespace Host.Tests.Net;

public class SampleHandlerTests
{
    /// <summary>
    /// The modules of a test share one log, so the order between modules can be checked as well as
    /// the ids.
    /// </summary>
    sealed class RecordingModule(string name, uint start, uint end, List<string> log) : NModule
    {
        public RecordingModule Init()
        {
            Startid = start;
            Endid = end;
            return this;
        }

        public override bool Dispatch(Client? c, Package p)
        {
            log.Add($"{name}:{p.MessageID}");
            return true;
        }
    }

    static PackageEx Message(uint id) => new() { MessageID = id, Data = [] };

    [Fact]
    public void ModulesReceiveTheIdsTheirRangesCoverInTheOrderAdded()
    {
        var log = new List<string>();
        var handler = new SampleHandler();
        var client = new Client();
        Assert.True(handler.AddModule(new RecordingModule("a", 10, 20, log).Init()));
        Assert.True(handler.AddModule(new RecordingModule("b", 20, 30, log).Init()));

        // Both range ends are inclusive: 20 closes the first range and opens the second, so it
        // reaches both modules, while 9 and 31 reach neither.
        foreach (var id in new uint[] { 9, 10, 20, 21, 31 })
            handler.Packet(client, Message(id));
        handler.Process();

        Assert.Equal(["a:10", "a:20", "b:20", "b:21"], log);
    }

    [Fact]
    public void AddModuleRefusesNullAndTheSameModuleTwice()
    {
        var handler = new SampleHandler();
        var module = new NModule();

        Assert.True(handler.AddModule(module));
        Assert.False(handler.AddModule(module));
        Assert.False(handler.AddModule(null));
        // A plain NModule handles nothing, so its Dispatch returns false.
        Assert.False(module.Dispatch(null, Message(1)));
    }

    [Fact]
    public void ProcessDeliversMessagesBeforeEventsAndNothingTwice()
    {
        var handler = new RecordingHandler();
        var client = new Client();
        handler.Packet(client, Message(1));
        // The event is reported between the two messages but is delivered after both.
        handler.Event(client, Event.Type.CLOSE, 2);
        handler.Packet(client, Message(2));

        handler.Process();
        // The second call finds the queues already emptied, so nothing is delivered again.
        handler.Process();

        Assert.Equal([1u, 2u], handler.Messages.Select(m => m.MessageID));
        // Packet notes on the message which client it came from.
        Assert.Same(client, handler.Messages[0].C);
        Assert.Equal([(Event.Type.CLOSE, 2)], handler.Events);
        Assert.Equal(0, handler.Packet(client, null));
    }

    [Fact]
    public void AFailingModuleLosesNeitherTheBatchNorTheEvents()
    {
        using var log = new MemoryLogSink();
        var handler = new ThrowingHandler();
        var client = new Client();
        handler.Packet(client, Message(1));
        handler.Packet(client, Message(2));
        handler.Event(client, Event.Type.ERROR, 4);

        // Process must swallow and log each exception itself; one that escaped would fail the test
        // here.
        handler.Process();

        Assert.Equal([1u, 2u], handler.Seen);
        Assert.Equal([Event.Type.ERROR], handler.SeenEvents);
        Assert.True(log.Contains(LogLevel.Error, "[SampleHandler Process] ProcessException:"));
    }

    sealed class ThrowingHandler : SampleHandler
    {
        public List<uint> Seen { get; } = [];

        public List<Event.Type> SeenEvents { get; } = [];

        public override void Process(Package p)
        {
            // Recorded before throwing, so the list shows every delivery attempt.
            Seen.Add(p.MessageID);
            throw new InvalidOperationException("script failed");
        }

        public override bool ProcessEvent(Client c, Event.Type type, int error)
        {
            SeenEvents.Add(type);
            throw new InvalidOperationException("script failed");
        }
    }
}
