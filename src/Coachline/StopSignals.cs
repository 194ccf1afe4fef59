using System.Runtime.InteropServices;

namespace Coachline;

/// <summary>
/// Ctrl+C in the terminal, the desktop logging out, a kill without -9: all end the game like
/// the close button does, at the end of a frame, so the last writes are saved on the main
/// thread. Every command that runs the game listens.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile int _signal;

    public StopSignals()
    {
        _registrations =
        [
            .. ((PosixSignal[])[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
                .Select(signal => PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _signal = (int)context.Signal;
                })),
        ];
    }

    public bool Requested => _signal != 0;

    /// <summary>The signal's name, such as SIGTERM, once one came.</summary>
    public string Name => ((PosixSignal)_signal).ToString();

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}

/// <summary>Thrown at the end of a frame when a stop signal came; the session's exit saves.</summary>
internal sealed class GameStoppedException(string signal)
    : Exception($"stopped by {signal}")
{
    public string Signal { get; } = signal;
}
