using System.Runtime.InteropServices;

namespace DevServer;

/// <summary>
/// Takes the stop signals from the runtime as soon as it is made: by default an interrupt ends the process on the
/// spot and a termination does too, with no server stopped. Made before the first server starts, so that a caller
/// who sends a signal once it has read a "listening on" line always gets a clean stop. The first signal decides the
/// exit code: 0 for an interrupt (Ctrl+C, Ctrl+\), 143 (128 + SIGTERM) for a termination, as a shell reports a
/// process ended by it. An interrupt ignored when the program was started (a background job) stays ignored.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private const int TerminatedExitCode = 128 + 15;

    private readonly ManualResetEventSlim received = new();
    private readonly PosixSignalRegistration interrupt;
    private readonly PosixSignalRegistration quit;
    private readonly PosixSignalRegistration terminate;
    private int exitCode = -1;

    public StopSignals()
    {
        interrupt = Register(PosixSignal.SIGINT, 0);
        quit = Register(PosixSignal.SIGQUIT, 0);
        terminate = Register(PosixSignal.SIGTERM, TerminatedExitCode);
    }

    /// <summary>Blocks until a stop signal has come (at once if one came already); answers its exit code.</summary>
    public int Wait()
    {
        received.Wait();
        return Volatile.Read(ref exitCode);
    }

    public void Dispose()
    {
        interrupt.Dispose();
        quit.Dispose();
        terminate.Dispose();
        received.Dispose();
    }

    private PosixSignalRegistration Register(PosixSignal signal, int code) => PosixSignalRegistration.Create(signal, context =>
    {
        context.Cancel = true;
        if (Interlocked.CompareExchange(ref exitCode, code, -1) == -1)
            received.Set();
    });
}
