/*
 * Tests the WebSocket classes as scripts use them, without needing a server. Delegates built from
 * Lua functions are invoked from C#, and their arguments are read back through the global got. A
 * client is taken through its states before and after closing, and SendMessage is sent to a
 * Receiver placed on the manager's own object. What the receiver recorded, together with the
 * captured log, shows whether a message arrived.
 */
using System.Net.WebSockets;
using Platform.WebSockets;
using WebSocket = Platform.WebSockets.WebSocket;

namespace Shell.Tests.Binding;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class WebSocketBindingTests
{
    private const string Module = "Framework.Network.WebSocket.";

    [Fact]
    public void The_event_delegate_constructors_hand_every_argument_to_the_script_in_order()
    {
        using var t = new BoundState();
        // Never opened: the client serves only as the sender argument handed to each delegate.
        var ws = new WebSocket("ws://127.0.0.1:1/");
        var error = new WebSocketException("refused");
        var frame = new WebSocketFrame(WebSocketMessageType.Text, [1, 2]);
        byte[] data = [7, 8, 9];
        // Expected holds the values as Lua gives them back, so the integer 4001 is awaited as the
        // double 4001.0.
        var cases = new (string Constructor, Action<Delegate> Invoke, object?[] Expected)[]
        {
            ("OnWebSocketOpenDelegate", d => ((OnWebSocketOpenDelegate)d)(ws), [ws]),
            ("OnWebSocketMessageDelegate", d => ((OnWebSocketMessageDelegate)d)(ws, "hi"), [ws, "hi"]),
            ("OnWebSocketBinaryDelegate", d => ((OnWebSocketBinaryDelegate)d)(ws, data), [ws, data]),
            ("OnWebSocketClosedDelegate", d => ((OnWebSocketClosedDelegate)d)(ws, 4001, "bye"), [ws, 4001.0, "bye"]),
            ("OnWebSocketErrorDelegate", d => ((OnWebSocketErrorDelegate)d)(ws, error), [ws, error]),
            ("OnWebSocketErrorDescriptionDelegate", d => ((OnWebSocketErrorDescriptionDelegate)d)(ws, "refused"), [ws, "refused"]),
            ("OnWebSocketIncompleteFrameDelegate", d => ((OnWebSocketIncompleteFrameDelegate)d)(ws, frame), [ws, frame]),
        };
        foreach (var (constructor, invoke, expected) in cases)
        {
            // A function of its own per type: one function's adapter serves one signature.
            invoke((Delegate)t.Eval($"return {Module}{constructor}(function(...) got = {{ n = select('#', ...), ... }} end)")!);

            // The count comes from select('#', ...), which includes nil arguments, so a dropped or
            // surplus argument shows even where the values read below would match.
            Assert.Equal((double)expected.Length, t.Eval("return got.n"));
            // Lua tables built from a list start at 1, hence the shifted index.
            for (int i = 0; i < expected.Length; i++)
                Assert.Equal(expected[i], t.Eval($"return got[{i + 1}]"));
        }
    }

    [Fact]
    public void Scripts_make_a_client_for_a_ws_address_only_and_nothing_is_sent_before_it_opens()
    {
        using var t = new BoundState();

        Assert.Contains("Not a WebSocket address", t.Fail($"{Module}WebSocket.New('http://127.0.0.1/')").Message);
        t.Run($"ws = {Module}WebSocket.New('ws://127.0.0.1:1/chat')");
        Assert.Equal("ws://127.0.0.1:1/chat", t.Eval("return ws.Url"));
        Assert.Equal(false, t.Eval("return ws.IsOpen"));
        // Sending too early is answered with false and raises no error, unlike the bad address
        // above and the bad close code below.
        Assert.Equal(false, t.Eval("return ws:Send('early')"));
        Assert.Contains("close code", t.Fail("ws:Close(70000, 'x')").Message);
        // Closing uses up a client even if it never opened: the Open that follows is refused as if
        // it had been opened before.
        t.Run("ws:Close()");
        Assert.Contains("already been opened", t.Fail("ws:Open()").Message);
    }

    [Fact]
    public void SendMessage_with_a_method_name_reaches_the_components_of_the_manager_object_in_each_of_its_forms()
    {
        using var t = new BoundState();
        using var log = new Core.LogCapture();
        // Both globals are used by the call texts below, which run on this same state.
        t.Run($"m = {Module}WebScoketManager.Instance Options = scenelib.SendMessageOptions");
        var receiver = ((Framework.Network.WebSocket.WebScoketManager)t.Eval("return m")!).SceneObject.AddComponent<Receiver>();
        // Covers name with options, name with value, and all three together. Ping takes no
        // parameter, so the value 'unused' is dropped. 'five' does not fit Score's number, so
        // nothing is received.
        var cases = new (string Call, string? Received)[]
        {
            ("m:SendMessage('Ping', Options.DontRequireReceiver)", "Ping"),
            ("m:SendMessage('Ping', 'unused')", "Ping"),
            ("m:SendMessage('Score', 3)", "Score 3"),
            ("m:SendMessage('Score', 4, Options.RequireReceiver)", "Score 4"),
            ("m:SendMessage('Score', 'five')", null),
            ("m:SendMessage('Nobody', Options.DontRequireReceiver)", null),
        };
        foreach (var (call, received) in cases)
        {
            // The list is emptied before each call, so a case sees only what it caused itself.
            receiver.Calls.Clear();
            t.Run(call);
            Assert.Equal(received == null ? [] : [received], receiver.Calls);
        }
        // Only the 'five' case may log this line. The Nobody call also finds no receiver, but
        // DontRequireReceiver keeps it silent.
        Assert.Single(log.Messages, m => m.Contains("SendMessage Score has no receiver"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("Nobody"));

        // The engine's and the framework's workings are no receivers: a message cannot run a lifecycle step, a hook,
        // a singleton's Init or Dispose, or a private step of a service by hand.
        foreach (var inner in new[] { "RunDestroy", "RunAwake", "OnEnabledInHierarchyChanged", "OnHierarchyActiveChanged", "OnDestroy", "Awake", "Init", "Dispose", "Connect" })
        {
            // Sent without options, so a message that finds no receiver is logged; the log line is
            // the proof that the member was not run.
            t.Run($"m:SendMessage('{inner}', false)");
            Assert.Contains(log.Messages, m => m.Contains($"SendMessage {inner} has no receiver"));
        }
        // The singleton must still stand after Init, Dispose and OnDestroy were sent to it as
        // messages.
        Assert.True((bool)t.Eval($"return {Module}WebScoketManager.HasInstance()")!);

        // Refused are a call with no arguments, a name that is not a string, a third argument that
        // is not an option, and a fourth argument.
        foreach (var refused in new[] { "m:SendMessage()", "m:SendMessage(1, 2)", "m:SendMessage('Score', 1, 2)", "m:SendMessage('a', 1, Options.RequireReceiver, 4)" })
            Assert.Contains("invalid arguments to method: Framework.Network.WebSocket.WebScoketManager.SendMessage", t.Fail(refused).Message);
    }

    /// <summary>
    /// Writes each arriving call as text in order. Score takes a double because that is how Lua
    /// numbers arrive, and 3 is written as "Score 3" without decimals.
    /// </summary>
    private sealed class Receiver : scenelib.Component
    {
        public List<string> Calls { get; } = new();

        public void Ping() => Calls.Add("Ping");

        public void Score(double points) => Calls.Add($"Score {points}");
    }
}
