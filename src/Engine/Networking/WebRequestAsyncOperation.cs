namespace scenelib;

/// <summary>A sent web request; done on the main thread in a later frame, once the request has completed.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => WebRequest = request;

    public WebRequest WebRequest { get; }

    internal void Finish() => Complete();
}
