using scenelib;
using Object = scenelib.Object;
using ScriptRuntime;

namespace Framework.GameCore;

/// <summary>One queued asset request: the assets to take from a bundle, how, and whom to hand them to.</summary>
internal sealed class LoadAssetRequest(Type assetType, string[] assetNames, bool withSubAssets, Action<Object?[]>? sharpFunc, LuaFunctionRef? luaFunc)
{
    public readonly Type assetType = assetType;
    public readonly string[] assetNames = assetNames;

    /// <summary>Each name brings the asset with all its sub-assets of the type (every sprite of a sheet).</summary>
    public readonly bool withSubAssets = withSubAssets;

    public Action<Object?[]>? sharpFunc = sharpFunc;
    public LuaFunctionRef? luaFunc = luaFunc;

    /// <summary>Hands the results to the host callback, then to the script function, and lets go of both; a callback's error is logged.</summary>
    public void Deliver(Object?[] results)
    {
        var sharp = sharpFunc;
        var lua = luaFunc;
        sharpFunc = null;
        luaFunc = null;
        try { sharp?.Invoke(results); }
        catch (Exception e) { Log.Exception(e, "GameResources host callback"); }
        if (lua == null) return;
        try { lua.Call(results); }
        catch (Exception e) { Log.Exception(e, "GameResources script callback"); }
        finally { lua.Dispose(); }
    }

    /// <summary>Drops the request unanswered, releasing its script function; nothing to do once delivered.</summary>
    public void Drop()
    {
        sharpFunc = null;
        luaFunc?.Dispose();
        luaFunc = null;
    }
}
