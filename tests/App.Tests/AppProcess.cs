using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace App.Tests;

/// <summary>The real executable as a child process, run as a user would: its output gathered line by line, signals sent to it.</summary>
internal sealed partial class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();

    public AppProcess(IEnumerable<string> args, bool withoutDisplay = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (withoutDisplay)
        {
            // The child inherits this process's environment, so both the X11 and the Wayland
            // variable have to go.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        // Applied after the removal, so an entry given here wins, even one for DISPLAY.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        start.ArgumentList.Add(typeof(ShellApp).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Standard output and standard error, interleaved as the lines arrived.</summary>
    public string Output
    {
        get { lock (_gate) return _output.ToString(); }
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>The process's resident memory now (0 once it has ended).</summary>
    public long ResidentBytes
    {
        get
        {
            try
            {
                _process.Refresh();
                return _process.HasExited ? 0 : _process.WorkingSet64;
            }
            catch (InvalidOperationException) { return 0; }
        }
    }

    /// <summary>Waits until a line containing <paramref name="text"/> was written; false when the time ran out or the app ended first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited || watch.Elapsed > timeout) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // drains the redirected output
        return true;
    }

    public void Signal(PosixSignal signal)
    {
        // PosixSignal's own values are negative (SIGINT is -2), so they are mapped to the numbers
        // kill takes.
        var number = signal switch
        {
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            _ => throw new ArgumentOutOfRangeException(nameof(signal)),
        };
        if (kill(_process.Id, number) != 0) throw new InvalidOperationException($"kill failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line == null) return;
        // The handlers of both streams run on pool threads while the test reads Output.
        lock (_gate) _output.AppendLine(line);
    }

    /// <summary>
    /// SetLastError keeps errno for GetLastPInvokeError in Signal.
    /// </summary>
    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
