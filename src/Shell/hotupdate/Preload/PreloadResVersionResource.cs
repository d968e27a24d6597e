using System.Collections;
using Framework.Logging;
using Framework.Resources;
using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The first task of a preload: for game 0, fetch "res_version.txt" from the CDN root and make it the resource
/// version; sub-games keep the version fetched for game 0. A failed fetch, a body that is no version token, and an
/// empty body while no version is known yet all leave the run waiting for a retry, which the owner offers.
/// </summary>
public sealed class PreloadResVersionResource : ResourceBase
{
    private readonly Preload _owner;
    private Routine? _fetch;
    private bool _disposed;

    public PreloadResVersionResource(Preload owner) => _owner = owner;

    public override void Initialize()
    {
        if (_owner.GameId != 0)
        {
            CompleteThisResource();
            return;
        }
        if (_owner.Host == null) throw new InvalidOperationException("the preload has no host to fetch the resource version on");
        _fetch = _owner.Host.StartRoutine(Fetch(_owner.VersionFileUrl()));
    }

    public override void Dispose()
    {
        _disposed = true;
        _fetch?.Stop();
        _fetch = null;
        base.Dispose();
    }

    private IEnumerator Fetch(string url)
    {
        Log.Info(url);
        using var request = WebRequest.Get(url);
        request.Timeout = Math.Max(1, (int)Math.Ceiling(HotUpdateSettings.InactivityTimeout.TotalSeconds));
        yield return request.SendWebRequest();
        _fetch = null;
        if (_disposed) yield break;

        string? version = null;
        string? failure = request.IsNetworkError || request.IsHttpError ? request.Error : null;
        if (failure == null && request.Text.Trim().Trim('\uFEFF').Length > 0)
        {
            version = ResourceVersionText.Accept(request.Text);
            if (version == null) failure = "the version file holds no version token";
        }
        else if (failure == null && _owner.ResourceVersion.Length == 0)
        {
            failure = "the version file is empty and no version is known yet";
        }

        if (failure != null)
        {
            DebugHelper.Assert("无法连接到网络，等待网络连接好后，再重新启动");
            Log.Error("无法连接到网络，在这里变为true (" + failure + ")");
            _owner.OnVersionFetchFailed();
            yield break;
        }
        if (version != null)
        {
            DebugHelper.Assert("↓↓↓↓↓↓↓ 当前游戏CDN版本:{0}", version);
            _owner.ResourceVersion = Preload.resouceVersion = version;
            Global.resourceVersion = version;
        }
        CompleteThisResource();
    }
}
