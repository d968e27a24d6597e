using System.Collections;

namespace scenelib;

/// <summary>
/// A behaviour with lifecycle hooks. Order: <see cref="Awake"/> during the add; <see cref="OnEnable"/> whenever it becomes
/// enabled and active in the hierarchy; <see cref="Start"/> once, at the start of the next frame it is active; then each
/// frame <see cref="FixedUpdate"/> (per due fixed step), <see cref="Update"/>, <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> when it stops being active; <see cref="OnDestroy"/> last. Focus changes and quit reach every
/// active behaviour. Only hooks a type overrides are scheduled.
/// </summary>
public class ScriptBehaviour : Behaviour
{
    internal HookMask Hooks;
    internal int[] HookSlots = [-1, -1, -1, -1, -1];
    // The lists it joined: a behaviour switched off after another world became current must leave its own world's
    // lists, whose slot numbers it holds, not the current world's.
    private HookRegistry? _registeredIn;
    internal int[] HookPasses = new int[5];
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal List<Routine>? Routines;

    public ScriptBehaviour()
    {
        Hooks = HookScan.Of(GetType());
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Starts a frame-stepped routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled && !SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine cannot start on the inactive object \"{Name}\".");
        return World.Current.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
    }

    internal override void RunAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Invoke(this, static b => b.Awake(), "Awake");
    }

    internal override void OnEnabledInHierarchyChanged(bool enabledNow)
    {
        var world = World.Current;
        if (enabledNow)
        {
            _registeredIn?.Unregister(this);
            _registeredIn = world.Hooks;
            world.Hooks.Register(this);
            if (!Started && !StartQueued) world.QueueStart(this);
            Invoke(this, static b => b.OnEnable(), "OnEnable");
        }
        else
        {
            _registeredIn?.Unregister(this);
            _registeredIn = null;
            Invoke(this, static b => b.OnDisable(), "OnDisable");
        }
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        base.OnHierarchyActiveChanged(active);
        if (!active) StopAllRoutines();
    }

    internal override void RunDestroy()
    {
        StopAllRoutines();
        if (Awoken) Invoke(this, static b => b.OnDestroy(), "OnDestroy");
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Hooks = HookScan.Of(GetType());
        HookSlots = [-1, -1, -1, -1, -1];
        HookPasses = new int[5];
        _registeredIn = null;
        Awoken = Started = StartQueued = false;
        Routines = null;
    }

    internal void RunStart()
    {
        Started = true;
        Invoke(this, static b => b.Start(), "Start");
    }

    internal void RunUpdate() => Invoke(this, static b => b.Update(), "Update");
    internal void RunLateUpdate() => Invoke(this, static b => b.LateUpdate(), "LateUpdate");
    internal void RunFixedUpdate() => Invoke(this, static b => b.FixedUpdate(), "FixedUpdate");
    internal void RunFocus(bool focus)
    {
        try { OnApplicationFocus(focus); }
        catch (Exception e) { Log.Exception(e, $"OnApplicationFocus of {GetType().Name} on \"{Name}\""); }
    }
    internal void RunQuit() => Invoke(this, static b => b.OnApplicationQuit(), "OnApplicationQuit");

    private static void Invoke(ScriptBehaviour behaviour, Action<ScriptBehaviour> hook, string hookName)
    {
        try { hook(behaviour); }
        catch (Exception e) { Log.Exception(e, $"{hookName} of {behaviour.GetType().Name} on \"{behaviour.Name}\""); }
    }
}
