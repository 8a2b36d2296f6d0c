using System.Runtime.InteropServices;
using Tintsmith.Engine;

namespace Tintsmith.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a log-out, Ctrl+C in the terminal, a closed terminal) become a
/// request that the window loop takes at its next frame, on its own thread, as it takes the
/// close button: the closing steps run and the app exits with code 0. The signal arrives on a
/// runtime thread, which only sets the request. A second signal while the first is still being
/// honoured ends the process at once, as if nothing listened.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    static readonly PosixSignal[] handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    readonly List<PosixSignalRegistration> registrations = [];
    volatile string received;

    /// <summary>The name of the first signal that asked the app to close, or null.</summary>
    public string Received => received;

    public bool Requested => received != null;

    public CloseSignals()
    {
        foreach (var signal in handled)
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // a platform without it closes only by the window
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        if (received != null) return; // the second one: the default action, the process ends
        context.Cancel = true;
        received = Name(context.Signal);
    }

    static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    /// <summary>Logs the request the first time the loop takes it.</summary>
    public void LogTaken() => Debug.Log($"{received} received: closing as the close button does");

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
