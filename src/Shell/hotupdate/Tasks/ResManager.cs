using Framework.Events;
using Framework.Resources.Events;
using scenelib;

namespace Framework.Resources;

/// <summary>
/// Runs <see cref="resources"/> one after another and tells its owner through <see cref="ResourceEvent"/>s: the
/// running task's progress, each task finished, the end of the chain, a failure (which stops the chain) and the
/// tasks' requests for download consent. Main thread only; the chain is not restarted.
/// </summary>
public class ResManager : EventDispatcher
{
    /// <summary>The tasks, supplied by the owner before <see cref="Initialize"/>.</summary>
    public List<ResourceBase> resources = new();

    /// <summary>Index of the running task; after the last one, the number of tasks.</summary>
    public int resourceIndex;

    private ResourceBase? _currentResource;
    private float _currentRate;

    public ResourceBase? CurrentResource => _currentResource;

    public int ResourceCount => resources.Count;

    public virtual void Initialize()
    {
        resourceIndex = 0;
        _currentRate = 0;
        if (ResourceCount < 1)
        {
            DispatchLastComplete();
            return;
        }
        var first = resources[0];
        _currentResource = first;
        DispatchEvent(new ResourceEvent(ResourceEvent.RESOURCE_PROGRESS, 0, ResourceCount) { rate = _currentRate });
        if (ReferenceEquals(_currentResource, first)) Start(first);
    }

    public override void Dispose()
    {
        DisposeCurrentResource();
        base.Dispose();
    }

    /// <summary>Leaves the running task: stops listening to it and disposes it.</summary>
    public void DisposeCurrentResource()
    {
        var task = _currentResource;
        if (task == null) return;
        _currentResource = null;
        task.RemoveEventListener(ResourceEvent.COMPLETE, OnResourceComplete);
        task.RemoveEventListener(ResourceEvent.IO_ERROR, OnIOError);
        task.RemoveEventListener(ResourceEvent.DOWNLOAD_REQUEST, OnDownloadReq);
        task.RemoveEventListener(ResourceEvent.SINGLE_PROCESS, OnProgress);
        task.Dispose();
    }

    public void DispatchLastComplete() => DispatchEvent(new ResourceEvent(ResourceEvent.COMPLETE, -1, -1));

    public void OnProgress(Event e)
    {
        var task = (ResourceEvent)e;
        float rate = resourceIndex < ResourceCount ? task.bytesLoaded / task.bytesTotal : 1;
        DispatchEvent(new ResourceEvent(ResourceEvent.RESOURCE_PROGRESS, resourceIndex, ResourceCount, task.Data) { rate = rate });
    }

    public void OnResourceComplete(Event e)
    {
        DisposeCurrentResource();
        resourceIndex++;
        DispatchEvent(new ResourceEvent(ResourceEvent.SINGLE_COMPLETE, resourceIndex, ResourceCount));
        if (resourceIndex >= ResourceCount)
        {
            DispatchLastComplete();
            return;
        }
        var next = resources[resourceIndex];
        _currentResource = next;
        Start(next);
    }

    public void OnIOError(Event e)
    {
        DisposeCurrentResource();
        DispatchEvent(e);
    }

    public void OnDownloadReq(Event e) => DispatchEvent(e);

    /// <summary>
    /// Listens to the task and starts it; this is the last thing the runner does for it, since the task may run the
    /// rest of the chain from inside its own start. A task whose start throws has failed: the owner hears it as "ioError".
    /// </summary>
    private void Start(ResourceBase task)
    {
        task.AddEventListener(ResourceEvent.COMPLETE, OnResourceComplete);
        task.AddEventListener(ResourceEvent.IO_ERROR, OnIOError);
        task.AddEventListener(ResourceEvent.DOWNLOAD_REQUEST, OnDownloadReq);
        task.AddEventListener(ResourceEvent.SINGLE_PROCESS, OnProgress);
        task.Manager = this;
        try
        {
            task.Initialize();
        }
        catch (Exception error) when (ReferenceEquals(_currentResource, task))
        {
            Log.Exception(error, $"Resource task {resourceIndex} ({task.GetType().Name}) failed to start");
            task.IOError(error.Message);
        }
    }
}
