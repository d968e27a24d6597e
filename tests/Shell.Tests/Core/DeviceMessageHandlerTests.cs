/*
 * Checks the bridge that carries text messages from the device to a Lua function. A message is
 * split into name and argument and passed to the registered function; with none registered it
 * waits in a queue until ReleaseUnhandledCalls replays it. Each test gets its own Lua VM, whose
 * scripts note their calls in the table `heard`, and its own handler component. The handler is
 * also reachable through a static Instance.
 */
using Framework.GameCore;
using Platform.Messaging;
using scenelib;
using ScriptRuntime;
using ScriptRuntime.Loading;
using Object = scenelib.Object;

namespace Shell.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because
/// DeviceMessageHandler.Instance is shared by the whole process.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class DeviceMessageHandlerTests : IDisposable
{
    private readonly SceneFixture _scene = new();
    private readonly LogCapture _log = new();
    private readonly ScriptFileLoader _loader = new();
    private readonly LuaVm _vm;
    private readonly DeviceMessageHandler _handler;

    public DeviceMessageHandlerTests()
    {
        _vm = new LuaVm(_loader);
        _vm.Start();
        _vm.OpenModule();
        // Lets a script drop the registered function while that function is still running, which
        // `hearOnce` uses to interrupt a replay.
        _vm.BindFunction("unregister", _ =>
        {
            DeviceMessageHandler.Instance!.RegisterDeviceCall(null);
            return 0;
        });
        _vm.CloseModule();
        _vm.DoString("""
            heard = {}
            function hear(name, arg) heard[#heard + 1] = name .. "|" .. arg end
            function hearOnce(name, arg) hear(name, arg) unregister() end
            function fail(name, arg) error("script failed") end
            """);
        _handler = new SceneObject("device").AddComponent<DeviceMessageHandler>();
    }

    public void Dispose()
    {
        // Destroying the handler clears the static Instance for the next test. It goes before the
        // VM because it may still hold a handle to a function in that VM.
        Object.DestroyImmediate(_handler);
        _vm.Dispose();
        _loader.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Fetches a fresh handle on each call, even for the same Lua function; the replacement test
    /// relies on two handles to `hear` being distinct.
    /// </summary>
    private LuaFunctionRef Function(string name) => _vm.GetFunction(name)!;

    private string Heard() => (string)_vm.Evaluate("return table.concat(heard, ';')")!;

    /// <summary>
    /// The marker "[DeviceLog] " is 12 characters long, so the slice starts at the message text and
    /// drops whatever precedes it.
    /// </summary>
    private string[] DeviceLogLines() =>
        _log.Messages.Where(m => m.Contains("[DeviceLog] ")).Select(m => m[(m.IndexOf("[DeviceLog] ", StringComparison.Ordinal) + 12)..]).ToArray();

    /// <summary>
    /// Later ampersands stay in the argument: "login&amp;token=a&amp;b" gives "login" and
    /// "token=a&amp;b". A missing argument arrives as an empty string, not nil, on which the
    /// concatenation in `hear` would fail.
    /// </summary>
    [Theory]
    [InlineData("login&token=a&b", "login|token=a&b")]
    [InlineData("plain", "plain|")]
    [InlineData("&argument", "|argument")]
    [InlineData("name&", "name|")]
    [InlineData("", "|")]
    public void A_message_splits_into_name_and_argument_at_its_first_ampersand(string message, string heard)
    {
        _handler.RegisterDeviceCall(Function("hear"));

        _handler.ResponseFromDevice(message);

        Assert.Equal(heard, Heard());
        Assert.Empty(DeviceLogLines());
    }

    [Fact]
    public void A_log_message_is_written_to_the_framework_log_and_still_delivered()
    {
        _handler.RegisterDeviceCall(Function("hear"));

        // The braces check that the text is not run through a formatter on its way to the log.
        _handler.ResponseFromDevice("log&purchase {started} & waiting");

        Assert.Equal(["purchase {started} & waiting"], DeviceLogLines());
        Assert.Equal("log|purchase {started} & waiting", Heard());
    }

    [Fact]
    public void Messages_before_registration_wait_and_replay_in_order()
    {
        _handler.ResponseFromDevice("a&1");
        _handler.ResponseFromDevice("log&queued");
        _handler.ResponseFromDevice("c");
        Assert.True(_handler.HasReleaseCalls());
        // A queued log message is not written on arrival; it reaches the log when it is replayed.
        Assert.Empty(DeviceLogLines());

        _handler.RegisterDeviceCall(Function("hear"));
        // Registering a function does not replay by itself; the caller has to ask for it with
        // ReleaseUnhandledCalls.
        Assert.Equal("", Heard());
        _handler.ReleaseUnhandledCalls();

        Assert.Equal("a|1;log|queued;c|", Heard());
        Assert.Equal(["queued"], DeviceLogLines());
        Assert.False(_handler.HasReleaseCalls());
    }

    [Fact]
    public void A_function_that_unregisters_itself_stops_the_replay()
    {
        foreach (var m in new[] { "a", "b", "c" }) _handler.ResponseFromDevice(m);
        _handler.RegisterDeviceCall(Function("hearOnce"));

        _handler.ReleaseUnhandledCalls();

        // `hearOnce` unregistered itself during "a", so "b" and "c" must stay queued, in order,
        // for the next function.
        Assert.Equal("a|", Heard());
        Assert.True(_handler.HasReleaseCalls());
        _handler.RegisterDeviceCall(Function("hear"));
        _handler.ReleaseUnhandledCalls();
        Assert.Equal("a|;b|;c|", Heard());
    }

    [Fact]
    public void Replacing_the_function_releases_the_old_handle_but_registering_it_again_does_not()
    {
        var first = Function("hear");
        _handler.RegisterDeviceCall(first);
        // Registering the same handle again must not release it as the old one, or the function in
        // use would be dead.
        _handler.RegisterDeviceCall(first);
        Assert.True(first.IsAlive);
        _handler.ResponseFromDevice("x");
        Assert.Equal("x|", Heard());

        var second = Function("hear");
        _handler.RegisterDeviceCall(second);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);

        _handler.RegisterDeviceCall(null);
        Assert.False(second.IsAlive);
        // With the function gone, messages are queued again instead of being dropped.
        _handler.ResponseFromDevice("queued again");
        Assert.True(_handler.HasReleaseCalls());
    }

    [Fact]
    public void A_script_error_reaches_the_caller_and_the_function_stays_registered()
    {
        _handler.RegisterDeviceCall(Function("fail"));

        Assert.Throws<ScriptError>(() => _handler.ResponseFromDevice("x"));
        // The failed message is not put back into the queue, so a replay will not repeat it.
        Assert.False(_handler.HasReleaseCalls());
        Assert.Throws<ScriptError>(() => _handler.ResponseFromDevice("y"));
    }

    [Fact]
    public void Plug_in_messages_reach_the_function_through_the_bus()
    {
        _handler.RegisterDeviceCall(Function("hear"));

        // The bus addresses a receiver by object name and method name. This works although the
        // object was created as "device", because the handler renames it to "GameMonoHandler".
        NativeMessageBus.Send("GameMonoHandler", "ResponseFromDevice", "share&done");
        _scene.Frame();

        Assert.Equal("share|done", Heard());
    }

    [Fact]
    public void The_live_handler_is_the_instance_and_names_its_object()
    {
        Assert.Same(_handler, DeviceMessageHandler.Instance);
        Assert.Equal("GameMonoHandler", _handler.SceneObject.Name);
        Assert.Same(_handler.SceneObject, DeviceMessageHandler.go);

        // The newest handler takes over Instance. Destroying the older one must leave that alone,
        // and destroying the current one sets it to null, after which `go` throws.
        var second = new SceneObject("other").AddComponent<DeviceMessageHandler>();
        Assert.Same(second, DeviceMessageHandler.Instance);
        Object.DestroyImmediate(_handler);
        Assert.Same(second, DeviceMessageHandler.Instance);
        Object.DestroyImmediate(second);
        Assert.Null(DeviceMessageHandler.Instance);
        Assert.Throws<NullReferenceException>(() => DeviceMessageHandler.go);
    }

    [Fact]
    public void A_child_component_is_created_once_and_destroyed()
    {
        DeviceMessageChild.Create();
        DeviceMessageChild.Create();
        Assert.Single(_handler.SceneObject.GetComponents<DeviceMessageChild>());

        DeviceMessageChild.Destroy();
        // Destroy is followed by a frame before the components are counted, so removal need not be
        // immediate.
        _scene.Frame();
        Assert.Empty(_handler.SceneObject.GetComponents<DeviceMessageChild>());
        DeviceMessageChild.Create();
        Assert.Single(_handler.SceneObject.GetComponents<DeviceMessageChild>());
        DeviceMessageChild.Destroy();
    }
}
