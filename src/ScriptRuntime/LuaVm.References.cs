using System.Collections.Concurrent;
using ScriptRuntime.Delegates;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// Function and table references: one registry reference per script value, counted per handle that holds it.
public sealed partial class LuaVm
{
    private readonly Dictionary<int, int> _referenceCounts = new();
    private readonly ConcurrentQueue<int> _releasedElsewhere = new();
    private readonly List<LuaRef> _deferredReleases = new();
    private readonly Dictionary<long, WeakReference<ScriptDelegate>> _delegateCache = new();
    private int _referenceOfRef;

    /// <summary>Number of live references (distinct script values held by handles).</summary>
    public int ReferenceCount => _referenceCounts.Count;

    /// <summary>Takes one count on the reference of the value at <paramref name="idx"/>, creating the reference on first use.</summary>
    internal int AcquireReference(IntPtr L, int idx)
    {
        idx = AbsIndex(L, idx);
        lua_checkstack(L, 4);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _referenceOfRef);
        lua_pushvalue(L, idx);
        lua_rawget(L, -2);
        if (lua_type(L, -1) == LUA_TNUMBER)
        {
            int existing = (int)lua_tonumber(L, -1);
            lua_pop(L, 2);
            _referenceCounts[existing]++;
            return existing;
        }
        lua_pop(L, 1);
        lua_pushvalue(L, idx);
        int reference = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_pushvalue(L, idx);
        lua_pushnumber(L, reference);
        lua_rawset(L, -3);
        lua_pop(L, 1);
        _referenceCounts[reference] = 1;
        return reference;
    }

    /// <summary>Gives back one count; applied at once on the main thread, queued from anywhere else (or from inside a data setter).</summary>
    internal void ReleaseReference(int reference)
    {
        if (_closed) return;
        if (!IsMainThread || _dataCallDepth != 0)
        {
            _releasedElsewhere.Enqueue(reference);
            return;
        }
        ApplyRelease(_current, reference);
    }

    /// <summary>From a handle's finalizer: never touches the state.</summary>
    internal void QueueRelease(int reference)
    {
        if (!_closed) _releasedElsewhere.Enqueue(reference);
    }

    private void ApplyRelease(IntPtr L, int reference)
    {
        if (!_referenceCounts.TryGetValue(reference, out int count)) return;
        if (count > 1)
        {
            _referenceCounts[reference] = count - 1;
            return;
        }
        _referenceCounts.Remove(reference);
        lua_checkstack(L, 4);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _referenceOfRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
        lua_pushnil(L);
        lua_rawset(L, -3);
        lua_pop(L, 1);
        luaL_unref(L, LUA_REGISTRYINDEX, reference);
    }

    internal void PushReference(IntPtr L, int reference) => lua_rawgeti(L, LUA_REGISTRYINDEX, reference);

    /// <summary>Queues a handle for release at the next collection step, so a handler removed while it runs keeps working until it returns.</summary>
    public void DeferRelease(LuaRef? handle)
    {
        if (handle == null || _closed) return;
        lock (_deferredReleases) _deferredReleases.Add(handle);
    }

    /// <summary>
    /// The per-frame collection step: releases deferred handles, applies releases queued by finalizers and other
    /// threads, runs the collection work host allocations made due (protected), and frees the slots of host objects
    /// whose userdata the script side collected.
    /// </summary>
    public void Collect()
    {
        EnsureUsable();
        LuaRef[] deferred;
        lock (_deferredReleases)
        {
            deferred = _deferredReleases.ToArray();
            _deferredReleases.Clear();
        }
        foreach (var handle in deferred) handle.Dispose();
        while (_releasedElsewhere.TryDequeue(out int reference)) ApplyRelease(_current, reference);
        if (_collector.InDebt) PayCollectorDebt(_current);
        Objects.DrainCollected();
    }

    /// <summary>The live adapter cached under <paramref name="key"/>, or null; a dead entry is dropped.</summary>
    public ScriptDelegate? GetCachedDelegate(long key)
    {
        if (!_delegateCache.TryGetValue(key, out var weak)) return null;
        if (weak.TryGetTarget(out var adapter)) return adapter;
        _delegateCache.Remove(key);
        return null;
    }

    /// <summary>Caches an adapter weakly; keys below 1 are not stored.</summary>
    public void CacheDelegate(long key, ScriptDelegate adapter)
    {
        if (key < 1) return;
        _delegateCache[key] = new WeakReference<ScriptDelegate>(adapter);
    }

    private void InstallReferenceTable()
    {
        lua_newtable(_main);
        _referenceOfRef = luaL_ref(_main, LUA_REGISTRYINDEX);
    }

    private void ClearReferences()
    {
        _referenceCounts.Clear();
        _releasedElsewhere.Clear();
        lock (_deferredReleases) _deferredReleases.Clear();
        _delegateCache.Clear();
    }
}
