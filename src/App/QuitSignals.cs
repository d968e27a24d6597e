using System.Runtime.InteropServices;
using scenelib;

namespace App;

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM ask for an orderly quit: the host ends the frame loop, runs the quit hooks and saves
/// the preferences. A script call that does not return meanwhile is interrupted (it fails with a script error), so
/// the frame can end. A second signal is left to its default action, which ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private ScriptRuntime.LuaVm? _scripts;

    /// <summary>The scripts' state, whose calls a quit interrupts; set once the scene is built (the signal comes on another thread).</summary>
    public ScriptRuntime.LuaVm? Scripts
    {
        get => Volatile.Read(ref _scripts);
        set => Volatile.Write(ref _scripts, value);
    }

    public QuitSignals() =>
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)];

    private void Handle(PosixSignalContext context)
    {
        var name = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        if (Interlocked.Increment(ref _received) > 1)
        {
            Log.Warning($"{name} again: stopping at once");
            return;
        }
        context.Cancel = true;
        Log.Info($"{name} received: quitting (a second signal stops at once)");
        Application.Quit();
        Scripts?.Interrupt($"{name} received, the app is quitting");
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
