using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Framework.GameCore.Service;
using scenelib;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Benchmarks.Network;

/// <summary>
/// 2,000 sequential GETs of 4 KB from a loopback Kestrel server: a Lua script chains HTTPService.Get calls, each
/// callback starting the next, while the frame loop runs (frames included). Curl, fetching the same URLs over one
/// connection in one process, is the baseline (goal: the script at most 3x curl's time).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HttpServiceBenchmarks
{
    private const int RequestCount = 2000;

    private BenchServer _server = null!;
    private ScriptFileLoader _loader = null!;
    private LuaVm _vm = null!;
    private EngineLoop _loop = null!;
    private LuaFunctionRef _start = null!;
    private string _curlConfig = "";

    [GlobalSetup]
    public void Setup()
    {
        _server = new BenchServer();
        var world = World.Reset();
        _loop = new EngineLoop(world, new FakeClock(1.0 / 60));
        _loader = new ScriptFileLoader();
        _vm = ScriptStates.Bound(_loader);
        _start = (LuaFunctionRef)_vm.Evaluate($$"""
            local HTTPService = Framework.GameCore.Service.HTTPService
            local base = '{{_server.HttpBase}}/data/'
            local done, bytes = 0, 0
            local function fetch()
              HTTPService.Get(base .. done, function(text)
                done = done + 1
                bytes = bytes + #text
                if done < {{RequestCount}} then fetch() end
              end)
            end
            return function() done, bytes = 0, 0 fetch() end
            """)!;

        _curlConfig = Path.Combine(Path.GetTempPath(), $"http-bench-{Environment.ProcessId}.curl");
        File.WriteAllLines(_curlConfig, Enumerable.Range(0, RequestCount)
            .SelectMany(i => new[] { $"url = \"{_server.HttpBase}/data/{i}\"", "output = \"/dev/null\"" }));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _vm.Dispose();
        _loader.Dispose();
        _server.Dispose();
        File.Delete(_curlConfig);
    }

    [Benchmark(Baseline = true)]
    public void CurlOneConnection()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-K", _curlConfig]) { RedirectStandardOutput = true })!;
        curl.StandardOutput.ReadToEnd();
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
    }

    [Benchmark]
    public void ScriptGetsThroughHttpService()
    {
        _start.Call();
        // The chain keeps exactly one exchange routine running until its last callback has returned.
        while (World.Current.Routines.RunningCount > 0) _loop.RunFrame();
    }
}
