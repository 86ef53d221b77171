using System.Runtime.InteropServices;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Hosting;

/// <summary>
/// Keeps preferences when the process is told to end: SIGTERM, SIGINT (Ctrl-C) and SIGHUP write them at
/// once and ask the loop to quit; a second signal ends the process the usual way (after writing again), so
/// a stuck loop can still be stopped. A crash by an unhandled exception writes them too.
/// </summary>
public sealed class ExitHooks : IDisposable
{
    readonly Runtime runtime;
    readonly List<PosixSignalRegistration> registrations = new(3);
    int signalsSeen;

    ExitHooks(Runtime runtime)
    {
        this.runtime = runtime;
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"Cannot watch for {signal} here ({e.Message})");
            }
        }
        AppDomain.CurrentDomain.UnhandledException += OnCrash;
    }

    public static ExitHooks Install(Runtime runtime) => new(runtime);

    void OnSignal(PosixSignalContext context)
    {
        runtime.Prefs.Flush();
        if (Interlocked.Increment(ref signalsSeen) > 1) return;
        context.Cancel = true;
        runtime.RequestQuit();
    }

    void OnCrash(object sender, UnhandledExceptionEventArgs e) => runtime.Prefs.Flush();

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations) registration.Dispose();
        registrations.Clear();
        AppDomain.CurrentDomain.UnhandledException -= OnCrash;
    }
}
