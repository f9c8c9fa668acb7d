using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// Signals to a running window: SIGTERM and SIGINT end the run after the current frame, SIGUSR1 saves
/// the next frame as the screenshot (not on Windows, which has no such signal).
/// </summary>
sealed class RunSignals : IDisposable
{
    static readonly int s_sigUsr1 = OperatingSystem.IsMacOS() ? 30 : 10;

    readonly PosixSignalRegistration[] _registrations;
    volatile bool _stopRequested;

    public RunSignals(Action screenshotRequested)
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop),
            .. OperatingSystem.IsWindows()
                ? []
                : (PosixSignalRegistration[])[PosixSignalRegistration.Create((PosixSignal)s_sigUsr1, context =>
                {
                    context.Cancel = true;
                    screenshotRequested();
                })],
        ];
    }

    public bool StopRequested => _stopRequested;

    void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
