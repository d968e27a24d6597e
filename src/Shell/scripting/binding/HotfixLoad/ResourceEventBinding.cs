/*
 * Exposes ResourceEvent to scripts as a subclass of Event, which BindFramework has registered by
 * the time this runs.
 */
using Framework.Events;
using Framework.Resources.Events;
using ScriptRuntime;

namespace ScriptBinding.HotfixLoad;

/// <summary>Framework.Resources.Events.ResourceEvent: what a preload reports to a script listener, with its six type names.</summary>
internal static class ResourceEventBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ResourceEvent>.Class(vm, typeof(Event));
        // The six type names have getters and no setters, unlike the instance fields below, which
        // scripts may also write.
        c.StaticVar("RESOURCE_PROGRESS", () => ResourceEvent.RESOURCE_PROGRESS);
        c.StaticVar("COMPLETE", () => ResourceEvent.COMPLETE);
        c.StaticVar("IO_ERROR", () => ResourceEvent.IO_ERROR);
        c.StaticVar("SINGLE_COMPLETE", () => ResourceEvent.SINGLE_COMPLETE);
        c.StaticVar("SINGLE_PROCESS", () => ResourceEvent.SINGLE_PROCESS);
        c.StaticVar("DOWNLOAD_REQUEST", () => ResourceEvent.DOWNLOAD_REQUEST);
        c.Var("loadIndex", e => e.loadIndex, Arg.Int, (e, v) => e.loadIndex = v);
        c.Var("totalNumber", e => e.totalNumber, Arg.Int, (e, v) => e.totalNumber = v);
        c.Var("rate", e => e.rate, Arg.Float, (e, v) => e.rate = v);
        c.Var("bytesLoaded", e => e.bytesLoaded, Arg.Float, (e, v) => e.bytesLoaded = v);
        c.Var("bytesTotal", e => e.bytesTotal, Arg.Float, (e, v) => e.bytesTotal = v);
        // This size goes through Arg.Long, whereas bytesLoaded and bytesTotal go through
        // Arg.Float; the converter has to yield a value the field accepts, so change both
        // together.
        c.Var("totalDownloadSize", e => e.totalDownloadSize, Arg.Long, (e, v) => e.totalDownloadSize = v);
        c.Close();
    }
}
