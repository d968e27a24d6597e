/*
 * Lets a script register the function that receives device messages, and ask about or release
 * calls. The handler is a ScriptBehaviour reached through the static Instance.
 */
using Framework.GameCore;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.DeviceMessageHandler: the bridge that hands native device messages to a script function.</summary>
internal static class DeviceMessageHandlerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<DeviceMessageHandler>.Class(vm, typeof(ScriptBehaviour));
        c.Method("RegisterDeviceCall", Arg.Function, (h, callback) => h.RegisterDeviceCall(callback));
        c.Method("HasReleaseCalls", h => h.HasReleaseCalls());
        c.Method("ReleaseUnhandledCalls", h => h.ReleaseUnhandledCalls());
        // Scripts may assign Instance, and the value is stored without a null check; go below can
        // only be read.
        c.StaticVar("Instance", () => DeviceMessageHandler.Instance, Arg.Object<DeviceMessageHandler>(), v => DeviceMessageHandler.Instance = v);
        c.StaticVar("go", () => DeviceMessageHandler.go);
        c.Close();
    }
}
