/*
 * Files each behaviour in the lists named by the bits of its Hooks mask; ScriptBehaviour calls
 * Register when it becomes enabled and active, and Unregister when it stops.
 */
namespace scenelib;

/// <summary>The per-hook lists of active behaviours.</summary>
internal sealed class HookRegistry
{
    public readonly HookList Update = new(0);
    public readonly HookList LateUpdate = new(1);
    public readonly HookList FixedUpdate = new(2);
    public readonly HookList Focus = new(3);
    public readonly HookList Quit = new(4);

    public void Register(ScriptBehaviour b)
    {
        var h = b.Hooks;
        if ((h & HookMask.Update) != 0) Update.Add(b);
        if ((h & HookMask.LateUpdate) != 0) LateUpdate.Add(b);
        if ((h & HookMask.FixedUpdate) != 0) FixedUpdate.Add(b);
        if ((h & HookMask.Focus) != 0) Focus.Add(b);
        if ((h & HookMask.Quit) != 0) Quit.Add(b);
    }

    public void Unregister(ScriptBehaviour b)
    {
        // Every list is asked whatever the mask says, so Remove has to accept a behaviour the list
        // does not hold.
        Update.Remove(b);
        LateUpdate.Remove(b);
        FixedUpdate.Remove(b);
        Focus.Remove(b);
        Quit.Remove(b);
    }
}
