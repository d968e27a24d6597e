using System.Collections;
using scenelib;

namespace Framework.GameCore.Service;

/// <summary>
/// Runs one HTTP exchange per call as a frame-stepped routine on its own scene object: the request is built and sent
/// inside the call, and the callback runs on the main thread in a later frame, once the request has completed.
/// Each operation has a builder twin (leading underscore) that makes the routine without starting it. Network
/// failures and error statuses are not exceptions; the callback reads them from the request. Every request is
/// released once its callback returns, also when the callback throws, so a callback must not keep it.
/// Destroying the connector's object ends the exchanges in flight without their callbacks.
/// </summary>
[AutoSingleton(true)]
public sealed class HTTPConnector : SceneSingleton<HTTPConnector>
{
    public override void Init() { }

    public override void Dispose() { }

    public void Get(string url, Action<WebRequest>? actionResult) => StartRoutine(_Get(url, actionResult));

    public void DownloadFile(string url, string downloadFilePathAndName, Action<WebRequest>? actionResult) =>
        StartRoutine(_DownloadFile(url, downloadFilePathAndName, actionResult));

    public void GetTexture(string url, Action<Texture2D?>? actionResult) => StartRoutine(_GetTexture(url, actionResult));

    public void GetAssetBundle(string url, Action<AssetBundle?>? actionResult) => StartRoutine(_GetAssetBundle(url, actionResult));

    public void GetAudioClip(string url, Action<AudioClip?>? actionResult, AudioFormat audioType) =>
        StartRoutine(_GetAudioClip(url, actionResult, audioType));

    public void Post(string serverURL, WebForm lstformData, Action<WebRequest>? actionResult) =>
        StartRoutine(_Post(serverURL, lstformData, actionResult));

    public void Post(string serverURL, byte[] src, string contentType, Action<WebRequest>? actionResult) =>
        StartRoutine(_Post(serverURL, src, contentType, actionResult));

    public void UploadByPut(string url, byte[] contentBytes, Action<bool>? actionResult) =>
        StartRoutine(_UploadByPut(url, contentBytes, actionResult));

    /// <summary>GET into a text buffer; the callback gets the finished request, on success and failure alike.</summary>
    public IEnumerator _Get(string url, Action<WebRequest>? actionResult) => Exchange(WebRequest.Get(url), actionResult);

    /// <summary>GET into a file under the data root; the file is replaced only when the download succeeded.</summary>
    public IEnumerator _DownloadFile(string url, string downloadFilePathAndName, Action<WebRequest>? actionResult) =>
        Exchange(new WebRequest(url, "GET", new DownloadHandlerFile(downloadFilePathAndName)), actionResult);

    /// <summary>GET of an image; the callback gets the texture, or null after a network or HTTP error or an undecodable body.</summary>
    public IEnumerator _GetTexture(string url, Action<Texture2D?>? actionResult) =>
        Exchange(WebRequest.GetTexture(url), actionResult, DownloadHandlerTexture.GetContent);

    /// <summary>GET of an asset bundle, checked by no checksum; the callback gets the bundle or null.</summary>
    public IEnumerator _GetAssetBundle(string url, Action<AssetBundle?>? actionResult) =>
        Exchange(WebRequest.GetAssetBundle(url, uint.MaxValue), actionResult, DownloadHandlerAssetBundle.GetContent);

    /// <summary>GET of a sound of <paramref name="audioType"/>; the callback gets the clip, or null after any failure.</summary>
    public IEnumerator _GetAudioClip(string url, Action<AudioClip?>? actionResult, AudioFormat audioType) =>
        Exchange(WebRequest.GetAudioClip(url, audioType), actionResult, DownloadHandlerAudioClip.GetContent);

    /// <summary>multipart/form-data POST of the form's sections.</summary>
    public IEnumerator _Post(string serverURL, WebForm lstformData, Action<WebRequest>? actionResult) =>
        Exchange(WebRequest.Post(serverURL, lstformData), actionResult);

    /// <summary>POST of a raw body with the request header "Content-Type" set to <paramref name="contentType"/>.</summary>
    public IEnumerator _Post(string serverURL, byte[] src, string contentType, Action<WebRequest>? actionResult)
    {
        var request = new WebRequest(serverURL, "POST", new DownloadHandlerBuffer()) { UploadData = src ?? throw new ArgumentNullException(nameof(src)) };
        request.SetRequestHeader("Content-Type", contentType ?? throw new ArgumentNullException(nameof(contentType)));
        return Exchange(request, actionResult);
    }

    /// <summary>PUT of a raw body; the callback gets true when the exchange ended without a network or HTTP error.</summary>
    public IEnumerator _UploadByPut(string url, byte[] contentBytes, Action<bool>? actionResult, string contentType = "")
    {
        var request = WebRequest.Put(url, contentBytes);
        request.UploadContentType = contentType;
        return Exchange(request, actionResult, static r => !r.IsNetworkError && !r.IsHttpError);
    }

    private static IEnumerator Exchange(WebRequest request, Action<WebRequest>? actionResult) => Exchange(request, actionResult, static r => r);

    private static IEnumerator Exchange<TResult>(WebRequest request, Action<TResult>? actionResult, Func<WebRequest, TResult> result)
    {
        using (request)
        {
            yield return request.SendWebRequest();
            actionResult?.Invoke(result(request));
        }
    }
}
