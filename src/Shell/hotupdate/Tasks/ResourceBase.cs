using Framework.Events;
using Framework.Resources.Events;

namespace Framework.Resources;

/// <summary>
/// One task of a <see cref="ResManager"/> chain. A subclass starts its work in <see cref="Initialize"/> and reports
/// through <see cref="Progress(float)"/>, <see cref="CompleteThisResource"/> or <see cref="IOError()"/>, on the main
/// thread; it may finish inside <see cref="Initialize"/> itself.
/// </summary>
public class ResourceBase : EventDispatcher
{
    public virtual object? Data { get; set; }

    /// <summary>The chain running this task; set before the task starts, cleared when it is disposed.</summary>
    public ResManager? Manager { get; set; }

    public virtual void Initialize() { }

    public void Progress(float rate) => Progress(rate, null);

    public void Progress(float rate, object? data) =>
        DispatchEvent(new ResourceEvent(ResourceEvent.SINGLE_PROCESS, -1, -1, data) { bytesLoaded = rate, bytesTotal = 1 });

    public void CompleteThisResource()
    {
        Progress(1);
        DispatchEvent(new ResourceEvent(ResourceEvent.COMPLETE, -1, -1));
    }

    public void IOError() => IOError(null);

    /// <summary>Reports the failure with a payload saying what went wrong.</summary>
    public void IOError(object? reason) => DispatchEvent(new ResourceEvent(ResourceEvent.IO_ERROR, -1, -1, reason));

    /// <summary>Subclasses release their own work first and call this last.</summary>
    public override void Dispose()
    {
        Manager = null;
        base.Dispose();
    }
}
