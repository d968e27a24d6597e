using Framework.Logging;
using scenelib;
using ScriptRuntime;

namespace Framework.GameCore;

/// <summary>
/// The bridge from native platform plug-ins to the scripts. Plug-ins send "name&amp;argument" to the object
/// "GameMonoHandler", method <see cref="ResponseFromDevice"/>; the handler calls the one script function registered
/// with (name, argument), and queues raw messages while none is registered until the scripts ask for the replay.
/// The first scene or the scripts place it; the shell never creates one.
/// </summary>
public sealed class DeviceMessageHandler : ScriptBehaviour
{
    public const string ObjectName = "GameMonoHandler";

    private LuaFunctionRef? _callback;
    private readonly Queue<string> _unhandledCalls = new();

    /// <summary>The handler native messages go to; scripts may replace it (or clear it with nil).</summary>
    public static DeviceMessageHandler? Instance { get; set; }

    /// <summary>The handler's scene object; fails when there is no live handler (test <see cref="Instance"/> first).</summary>
    public static SceneObject go => Instance!.SceneObject;

    protected override void Awake()
    {
        Instance = this;
        SceneObject.Name = ObjectName;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Registers the script function that hears every message; null unregisters. A replaced handle is released.</summary>
    public void RegisterDeviceCall(LuaFunctionRef? callback)
    {
        if (_callback != null && !ReferenceEquals(_callback, callback)) _callback.Dispose();
        _callback = callback;
    }

    public bool HasReleaseCalls() => _unhandledCalls.Count > 0;

    /// <summary>Replays the queued messages, oldest first, while a function is registered.</summary>
    public void ReleaseUnhandledCalls()
    {
        while (_callback != null && _unhandledCalls.Count > 0)
            Handle(_unhandledCalls.Dequeue());
    }

    /// <summary>The entry point the plug-ins call by name. A script error comes out as <see cref="ScriptError"/>.</summary>
    public void ResponseFromDevice(string msg)
    {
        if (_callback == null)
        {
            _unhandledCalls.Enqueue(msg);
            return;
        }
        Handle(msg);
    }

    private void Handle(string msg)
    {
        // Split at the first "&" only: the argument may hold "&" itself.
        string name = msg, argument = "";
        int separator = msg.IndexOf('&');
        if (separator >= 0)
        {
            name = msg[..separator];
            argument = msg[(separator + 1)..];
            if (name == "log") DebugHelper.Assert("[DeviceLog] " + argument);
        }
        _callback!.Call(name, argument);
    }
}
