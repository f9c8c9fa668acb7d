using System.Net.NetworkInformation;
using Engine.Diagnostics;

namespace Platform.Network;

/// <summary>
/// Desktop stand-in of the platform's ICMP echo: one echo request to an address, started at
/// construction and polled through <see cref="isDone"/>. A failed echo (no answer in time, an
/// unreachable or unresolvable address, no permission for raw sockets and no system ping) is done
/// with <see cref="time"/> -1 and the reason in <see cref="error"/>; it never throws.
/// </summary>
public sealed class IcmpPing
{
    /// <summary>Sends one echo to an address and returns the round trip in milliseconds; throws on failure.</summary>
    public delegate Task<long> EchoSender(string address, TimeSpan timeout);

    public const int FailedTime = -1;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    /// <summary>How echoes are sent; replaceable so that hosts without ICMP can still answer.</summary>
    public static EchoSender Sender { get; set; } = SystemEcho;

    volatile bool _done;
    volatile bool _destroyed;
    int _time = FailedTime;
    string? _error;

    public IcmpPing(string address)
    {
        ip = address ?? "";
        _ = Run(Sender);
    }

    public string ip { get; }

    /// <summary>True once the echo answered or failed; <see cref="time"/> and <see cref="error"/> are then final.</summary>
    public bool isDone => _done;

    /// <summary>Round trip in milliseconds, or <see cref="FailedTime"/>.</summary>
    public int time => _done ? _time : FailedTime;

    /// <summary>Why the echo failed, or null.</summary>
    public string? error => _done ? _error : null;

    /// <summary>Releases the ping; a late failure is no longer logged.</summary>
    public void DestroyPing() => _destroyed = true;

    async Task Run(EchoSender sender)
    {
        try
        {
            long roundTrip = await sender(ip, Timeout).ConfigureAwait(false);
            _time = (int)Math.Clamp(roundTrip, 0, int.MaxValue);
        }
        catch (Exception e)
        {
            _error = e.InnerException?.Message ?? e.Message;
            if (!_destroyed)
                EngineLog.Warning("[IcmpPing] " + ip + ": " + _error);
        }
        _done = true;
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
