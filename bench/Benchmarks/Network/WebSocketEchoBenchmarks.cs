/*
 * Measures WebSocket echo throughput against an in-process BenchServer. Setup connects two
 * clients, one owned by the manager with Lua handlers and one bare ClientWebSocket, and both
 * connections stay open for all iterations. Each benchmark sends its whole batch and returns only
 * after the last echo is in. The manager's echoes are counted by a Lua global, which is polled
 * between frames.
 */
using System.Net.WebSockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Framework.Network.WebSocket;
using scenelib;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Benchmarks.Network;

/// <summary>
/// 10,000 text messages sent back to back to a loopback Kestrel echo server, finished when every echo has arrived.
/// Through the manager: sent with SendMessage, each echo reaching a Lua message handler in the frame loop. A bare
/// ClientWebSocket send loop with a receive loop beside it is the baseline (goal: the manager at most 1.5x it).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class WebSocketEchoBenchmarks
{
    private const int MessageCount = 10_000;
    private const string Message = """{"cmd":"move","x":12,"y":34,"seq":56789}""";

    private BenchServer _server = null!;
    private ScriptFileLoader _loader = null!;
    private LuaVm _vm = null!;
    private EngineLoop _loop = null!;
    private LuaFunctionRef _received = null!;
    private WebScoketManager _manager = null!;
    private ClientWebSocket _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = new BenchServer();
        var world = World.Reset();
        _loop = new EngineLoop(world, new FakeClock(1.0 / 60));
        _loader = new ScriptFileLoader();
        _vm = ScriptStates.Bound(_loader);
        // The handler counts in the Lua global received, and the returned function reads it back.
        // That count is never reset after this point.
        _received = (LuaFunctionRef)_vm.Evaluate($$"""
            received, open = 0, false
            ws = Framework.Network.WebSocket.WebScoketManager.Instance
            ws:SetLuaFunction(function() open = true end, nil, function(m) received = received + 1 end, nil)
            ws:ConnectWebSocket('{{_server.EchoUrl}}')
            return function() return received end
            """)!;
        // The connection is awaited by running frames rather than by blocking, so Setup does not
        // return before the manager reports it is connected.
        _manager = WebScoketManager.Instance!;
        while (!_manager.IsConnect()) _loop.RunFrame();

        _bare = new ClientWebSocket();
        _bare.ConnectAsync(new Uri(_server.EchoUrl), CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Both clients are closed before the server stops, and the manager, which was given Lua
    /// handlers, is closed before the VM those handlers live in.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _manager.CloseWebSocket();
        _vm.Dispose();
        _loader.Dispose();
        _server.Dispose();
    }

    [Benchmark(Baseline = true)]
    public async Task BareClientWebSocket()
    {
        // Receiving must run beside the sending loop. If nobody read the echoes, the socket
        // buffers could fill, the server would block in its send and stop reading, and both sides
        // would stall.
        var receiving = Task.Run(async () =>
        {
            var buffer = new byte[4096];
            for (int i = 0; i < MessageCount; i++)
            {
                ValueWebSocketReceiveResult result;
                do result = await _bare.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                while (!result.EndOfMessage);
                _ = Encoding.UTF8.GetString(buffer, 0, result.Count);
            }
        });
        for (int i = 0; i < MessageCount; i++)
            await _bare.SendAsync(Encoding.UTF8.GetBytes(Message), WebSocketMessageType.Text, true, CancellationToken.None);
        await receiving;
    }

    [Benchmark]
    public void ThroughTheManager()
    {
        // The Lua count keeps growing across iterations, so the end is judged by the difference:
        // starting from 10,000, the loop runs until 20,000.
        int before = Received();
        for (int i = 0; i < MessageCount; i++) _manager.SendMessage(Message);
        while (Received() - before < MessageCount) _loop.RunFrame();
    }

    private int Received()
    {
        // The getter takes no arguments, so PCall follows BeginPCall directly; the result must be
        // read before the call is disposed.
        using var call = _received.BeginPCall();
        call.PCall();
        return call.CheckInteger();
    }
}
