namespace scenelib;

/// <summary>An operation carried out at the start of the next frame.</summary>
internal sealed class PostedOperation : AsyncOperation
{
    public static PostedOperation Run(Action work)
    {
        var operation = new PostedOperation();
        World.Current.MainThread.Post(() =>
        {
            try { work(); }
            finally { operation.Complete(); }
        });
        return operation;
    }
}
