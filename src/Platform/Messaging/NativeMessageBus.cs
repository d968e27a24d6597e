using System.Collections.Concurrent;
using System.Reflection;
using scenelib;

namespace Platform.Messaging;

/// <summary>
/// The in-process channel by which platform plug-ins (and tests, and the developer console) send a text to a method
/// of a named scene object. Sending works from any thread; delivery happens on the main thread at the start of the
/// next frame, to every component of the first active object of that name with an instance method of that name that
/// takes one text. Nothing listens outside the process. Message texts are never logged: they may carry tokens.
/// </summary>
public static class NativeMessageBus
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Receivers = new();

    /// <summary>Queues <paramref name="message"/> for <paramref name="objectName"/>'s <paramref name="methodName"/> in the current world.</summary>
    public static void Send(string objectName, string methodName, string message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        ArgumentNullException.ThrowIfNull(message);
        var world = World.Current;
        world.MainThread.Post(() => Deliver(world, objectName, methodName, message));
    }

    /// <summary>Delivers now (main thread only). Returns how many components received the message.</summary>
    public static int Deliver(World world, string objectName, string methodName, string message)
    {
        var target = world.Find(objectName);
        if (target == null)
        {
            Log.Warning($"Native message for {objectName}.{methodName} dropped: no active object of that name");
            return 0;
        }
        int received = 0;
        foreach (var component in target.GetComponents<Component>())
        {
            if (component == null) continue;     // destroyed by an earlier receiver
            var method = Receivers.GetOrAdd((component.GetType(), methodName), static key => FindReceiver(key.Item1, key.Item2));
            if (method == null) continue;
            received++;
            try { method.Invoke(component, [message]); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Exception(e.InnerException, $"Native message for {objectName}.{methodName}");
            }
        }
        if (received == 0) Log.Warning($"Native message for {objectName}.{methodName} dropped: no component has that method");
        return received;
    }

    private static MethodInfo? FindReceiver(Type type, string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null; t = t.BaseType)
        {
            var method = t.GetMethod(methodName, flags, [typeof(string)]);
            if (method != null) return method;
        }
        return null;
    }
}
