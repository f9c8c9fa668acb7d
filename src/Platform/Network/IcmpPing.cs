using System.Net.NetworkInformation;
using Engine.Diagnostics;

namespace Platform.Network;

/// <summary>
/// Desktop stand-in of the platform's ICMP echo: one echo request to an address, started at
/// construction and polled through <see cref="isDone"/>. Only an answered echo is done. A failed one
/// (no answer in time, an unreachable or unresolvable address, no permission for raw sockets and no
/// system ping) never is, as a platform ping without a reply never completes; the reason is logged
/// and kept in <see cref="error"/>. It never throws.
/// </summary>
public sealed class IcmpPing
{
    /// <summary>Sends one echo to an address and returns the round trip in milliseconds; throws on failure.</summary>
    public delegate Task<long> EchoSender(string address, TimeSpan timeout);

    /// <summary>How echoes are sent; replaceable so that hosts without ICMP can still answer.</summary>
    public static EchoSender Sender { get; set; } = SystemEcho;

    volatile bool _done;
    volatile bool _destroyed;
    volatile string? _error;
    int _time;

    /// <summary>Sends the echo to <paramref name="address"/>, waiting at most <paramref name="timeout"/> for its answer.</summary>
    public IcmpPing(string address, TimeSpan timeout)
    {
        ip = address ?? "";
        _ = Run(Sender, timeout);
    }

    public string ip { get; }

    /// <summary>True once the echo answered; <see cref="time"/> is then final.</summary>
    public bool isDone => _done;

    /// <summary>Round trip in milliseconds once answered, else 0.</summary>
    public int time => _done ? _time : 0;

    /// <summary>Why the echo failed, or null while it has not.</summary>
    public string? error => _error;

    /// <summary>Releases the ping; a late failure is no longer logged.</summary>
    public void DestroyPing() => _destroyed = true;

    async Task Run(EchoSender sender, TimeSpan timeout)
    {
        try
        {
            long roundTrip = await sender(ip, timeout).ConfigureAwait(false);
            _time = (int)Math.Clamp(roundTrip, 0, int.MaxValue);
            _done = true;
        }
        catch (Exception e)
        {
            _error = e.InnerException?.Message ?? e.Message;
            if (!_destroyed)
                EngineLog.Warning("[IcmpPing] " + ip + ": " + _error);
        }
    }

    static async Task<long> SystemEcho(string address, TimeSpan timeout)
    {
        if (string.IsNullOrWhiteSpace(address))
            throw new ArgumentException("no address to ping");
        using var ping = new Ping();
        var reply = await ping.SendPingAsync(address, timeout, buffer: null, options: null).ConfigureAwait(false);
        return reply.Status == IPStatus.Success
            ? reply.RoundtripTime
            : throw new PingException("no echo: " + reply.Status);
    }
}
