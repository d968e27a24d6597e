using scenelib;

namespace ScriptRuntime.Looping;

/// <summary>
/// Raises the scripts' beat events: "UpdateBeat" every frame with the frame time and the unscaled frame time, then
/// the state's collection step; "LateUpdateBeat" after every frame; "FixedUpdateBeat" every fixed step with the
/// fixed time step. A script error is raised out of the hook, which the engine logs.
/// </summary>
public sealed class ScriptLooper : ScriptBehaviour
{
    public LuaVm? Vm { get; set; }

    protected override void Update()
    {
        var vm = Vm;
        if (vm == null || vm.IsDisposed) return;
        try
        {
            vm.UpdateBeat?.Call(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        finally
        {
            if (!vm.IsDisposed) vm.Collect();
        }
    }

    protected override void LateUpdate()
    {
        var vm = Vm;
        if (vm == null || vm.IsDisposed) return;
        vm.LateUpdateBeat?.Call();
    }

    protected override void FixedUpdate()
    {
        var vm = Vm;
        if (vm == null || vm.IsDisposed) return;
        vm.FixedUpdateBeat?.Call(Time.FixedDeltaTime);
    }
}
