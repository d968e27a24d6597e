using scenelib;
using Object = scenelib.Object;

namespace Framework.GameCore;

/// <summary>An empty component that can be hung on the message handler's object. Nothing in the shell uses it.</summary>
public sealed class DeviceMessageChild : Component
{
    private static DeviceMessageChild? _instance;

    /// <summary>Adds one to the handler's object unless one exists; fails when there is no handler.</summary>
    public static void Create()
    {
        if (_instance != null) return;
        _instance = DeviceMessageHandler.go.AddComponent<DeviceMessageChild>();
    }

    public static void Destroy()
    {
        if (_instance != null) Object.Destroy(_instance);
        _instance = null;
    }
}
