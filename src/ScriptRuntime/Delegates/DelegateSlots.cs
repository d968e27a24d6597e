/*
 * Holds three independent process-wide maps keyed by delegate type, so a type can have one slot
 * filled while its others are still empty.
 */
using System.Collections.Concurrent;

namespace ScriptRuntime.Delegates;

/// <summary>The per-delegate-type creator, check and push slots that the delegate factory fills and the runtime's typed paths use.</summary>
public static class DelegateSlots
{
    /// <summary>
    /// Concurrent maps let threads register and look up at once without a shared lock.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, DelegateCreator> Creators = new();
    private static readonly ConcurrentDictionary<Type, DelegateCheck> Checks = new();
    private static readonly ConcurrentDictionary<Type, DelegatePush> Pushes = new();

    /// <summary>
    /// The indexer overwrites, so setting a type again replaces its earlier creator.
    /// </summary>
    public static void SetCreator(Type type, DelegateCreator creator) => Creators[type] = creator;
    public static void SetCheck(Type type, DelegateCheck check) => Checks[type] = check;
    public static void SetPush(Type type, DelegatePush push) => Pushes[type] = push;

    /// <summary>
    /// Null when this exact type has no entry; base types are not tried.
    /// </summary>
    public static DelegateCreator? GetCreator(Type type) => Creators.GetValueOrDefault(type);
    public static DelegateCheck? GetCheck(Type type) => Checks.GetValueOrDefault(type);
    public static DelegatePush? GetPush(Type type) => Pushes.GetValueOrDefault(type);
}
