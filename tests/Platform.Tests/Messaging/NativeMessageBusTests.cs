/*
 * Checks that a text message addressed by object name and method name reaches the matching script
 * components. Send holds a message back until EngineLoop.RunFrame delivers it, while Deliver hands
 * it over at once and returns a count. Each test gets a freshly reset world with its own loop, and
 * a log sink that Dispose must take off the static Log again.
 */
using Platform.Messaging;
using scenelib;

namespace Platform.Tests.Messaging;

[Collection(WorldCollection.Name)]
public sealed class NativeMessageBusTests : IDisposable
{
    private readonly World _world = World.Reset();
    private readonly EngineLoop _loop;
    private readonly MemoryLogSink _log = new();

    public NativeMessageBusTests()
    {
        _loop = new EngineLoop(_world, new FakeClock(0.02));
        Log.AddSink(_log);
    }

    public void Dispose() => Log.RemoveSink(_log);

    public class Receiver : ScriptBehaviour
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// The bus calls this by name although it is private. DerivedReceiver needs the lookup to
        /// search base classes too, because plain reflection on a derived type does not return a
        /// base's private methods.
        /// </summary>
        private void ResponseFromDevice(string msg) => Heard.Add(msg);
    }

    public sealed class DerivedReceiver : Receiver { }

    public sealed class Failing : ScriptBehaviour
    {
        public void ResponseFromDevice(string msg) => throw new InvalidOperationException("receiver failed");
    }

    [Fact]
    public async Task Messages_sent_from_any_thread_arrive_with_the_next_frame_in_order()
    {
        var receiver = new SceneObject("GameMonoHandler").AddComponent<Receiver>();

        NativeMessageBus.Send("GameMonoHandler", "ResponseFromDevice", "log&first");
        // Awaiting the task fixes the order: the second Send starts only after the first has
        // returned, though on another thread.
        await Task.Run(() => NativeMessageBus.Send("GameMonoHandler", "ResponseFromDevice", "second"));
        Assert.Empty(receiver.Heard);

        _loop.RunFrame();
        Assert.Equal(["log&first", "second"], receiver.Heard);
    }

    [Fact]
    public void Every_component_with_the_method_receives_it_and_a_failing_one_is_logged()
    {
        var target = new SceneObject("GameMonoHandler");
        target.AddComponent<Failing>();
        var derived = target.AddComponent<DerivedReceiver>();

        // The count is 2 because Failing is included: its exception is logged and does not stop
        // delivery to the next component.
        Assert.Equal(2, NativeMessageBus.Deliver(_world, "GameMonoHandler", "ResponseFromDevice", "secret-token"));

        Assert.Equal(["secret-token"], derived.Heard);
        Assert.True(_log.Contains("receiver failed", LogLevel.Error));
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("secret-token"));
    }

    [Theory]
    [InlineData("Nobody", "ResponseFromDevice")]
    [InlineData("GameMonoHandler", "NoSuchMethod")]
    public void Undeliverable_messages_are_dropped_with_a_warning_that_hides_the_text(string objectName, string method)
    {
        new SceneObject("GameMonoHandler").AddComponent<Receiver>();

        Assert.Equal(0, NativeMessageBus.Deliver(_world, objectName, method, "secret-token"));

        Assert.True(_log.Contains("dropped", LogLevel.Warning));
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("secret-token"));
    }

    [Fact]
    public void An_inactive_object_receives_nothing()
    {
        var target = new SceneObject("GameMonoHandler");
        var receiver = target.AddComponent<Receiver>();
        target.SetActive(false);

        NativeMessageBus.Send("GameMonoHandler", "ResponseFromDevice", "m");
        // Without this frame the list would be empty even for an active object, and the test would
        // prove nothing.
        _loop.RunFrame();

        Assert.Empty(receiver.Heard);
    }
}
