using System.Collections.Concurrent;
using System.Reflection;

namespace scenelib;

/// <summary>
/// Delivers a message by method name to the components of a scene object: each component whose class has a public
/// instance method of that name receives it, with the value when the method takes one parameter that can hold it, without
/// when it takes none. A receiver that throws is logged and the others still receive the message.
/// </summary>
internal static class ComponentMessages
{
    private static readonly ConcurrentDictionary<(Type Component, string Method), MethodInfo[]> Candidates = new();
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    public static void Send(SceneObject target, string methodName, object? value, SendMessageOptions options)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        int received = 0;
        foreach (var component in target.GetComponents<Component>())
        {
            if (component == null) continue;     // destroyed by an earlier receiver
            var method = ReceiverFor(component.GetType(), methodName, value);
            if (method == null) continue;
            received++;
            try { method.Invoke(component, method.GetParameters().Length == 0 ? null : [value]); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Exception(e.InnerException, $"SendMessage {methodName} to {target.Name}");
            }
        }
        if (received == 0 && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver on {target.Name}");
    }

    private static MethodInfo? ReceiverFor(Type type, string methodName, object? value)
    {
        var candidates = Candidates.GetOrAdd((type, methodName), static key => Find(key.Component, key.Method));
        return candidates.FirstOrDefault(m => m.GetParameters() is [var p] && Holds(p.ParameterType, value))
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
    }

    private static bool Holds(Type parameter, object? value) =>
        value == null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsInstanceOfType(value);

    // The public methods of that name the class and its bases declare, taking no parameter or one, the most derived
    // first. Non-public methods, and what the engine's classes or a generic framework base declare (lifecycle hooks,
    // Init, Dispose, even where a class overrides them), are workings a message must not run by hand.
    private static MethodInfo[] Find(Type type, string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var found = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            found.AddRange(t.GetMethods(flags).Where(m => m.Name == methodName && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1 && OwnMethod(m)));
        return found.ToArray();
    }

    private static bool OwnMethod(MethodInfo method) =>
        method.GetBaseDefinition().DeclaringType is { } origin && origin.Assembly != EngineAssembly && !origin.IsGenericType;
}
