using Framework.GameCore;
using scenelib;
using ScriptBinding;
using ScriptRuntime;
using ScriptRuntime.Looping;
using ScriptRuntime.Routines;

namespace ScriptHost;

/// <summary>
/// The script host: owns the one Lua state with its loader and looper, starts the scripts when the module host says
/// so, calls their global entry points every frame and on focus changes, and tears everything down at the end.
/// </summary>
public class LuaFacade : ScriptBehaviour, IEntry
{
    /// <summary>The base script bundles of game 0, in registration order.</summary>
    public static readonly string[] BaseBundles =
    [
        "lua.bytes", "lua_system.bytes", "lua_system_reflection.bytes", "lua_scenelib.bytes", "lua_misc.bytes",
        "lua_cjson.bytes", "lua_lpeg.bytes", "lua_framework.bytes", "lua_kits.bytes", "lua_global.bytes",
    ];

    private LuaVm? _lua;
    private ScriptLooper? _looper;
    private LuaLoader? _loader;
    private LuaGlobalFunction? _update;

    /// <summary>The state; null before creation and after disposal.</summary>
    public LuaVm? State => _lua;

    public LuaLoader? Loader => _loader;

    /// <summary>Creates the state; when that fails (no LuaJIT on the machine, say), the boot stops with the reason.</summary>
    protected override void Awake()
    {
        try
        {
            _loader = new LuaLoader();
            _lua = new LuaVm(_loader);
            OpenCJson();
            _lua.SetTop(0);
            ScriptBinding.LuaBinder.Bind(_lua);
            ScriptBinding.DelegateFactory.Init();
            ScriptRoutines.Register(_lua, this);
        }
        catch (Exception e)
        {
            Dispose();
            BootFailure.Report("the script host could not start: " + e.Message, e);
        }
    }

    // Called every frame: the handle on "Update" is kept while the script leaves the function in place.
    protected override void Update()
    {
        if (_lua == null || _lua.IsDisposed) return;
        (_update ??= new LuaGlobalFunction(_lua, "Update")).Resolve()?.Call();
    }

    protected override void OnApplicationFocus(bool hasFocus) => CallFunction(hasFocus ? "AppActive" : "AppDeactive");

    protected override void OnApplicationQuit() => Dispose();

    protected override void OnDestroy() => Dispose();

    /// <summary>Starts the scripts: base bundles, the state's runtime, the looper, then "Main.lua" and "Setup".</summary>
    public void Initialize() => InitStart();

    private void InitStart()
    {
        if (_lua == null) throw new InvalidOperationException("the script host is not running: " + (BootFailure.Reason ?? "it was disposed"));
        Log.Info("init");
        InitBundle();
        _lua.Start();
        StartLooper();
        StartMain();
    }

    private void InitBundle()
    {
        if (!_loader!.BundleMode) return;
        foreach (var name in BaseBundles) _loader!.AddBundle(name, 0);
    }

    /// <summary>One looper for the state, however often the host is initialised.</summary>
    private void StartLooper()
    {
        if (_looper == null) _looper = SceneObject.AddComponent<ScriptLooper>();
        _looper.Vm = _lua;
    }

    private void StartMain()
    {
        Log.Info("开始生成main.lua");
        _lua!.DoFile("Main.lua");
        CallFunction("Setup");
    }

    /// <summary>Stops the routines this host runs for the scripts, then drops the looper, closes the state and the loader. Idempotent.</summary>
    public void Dispose()
    {
        if (IsAlive) StopAllRoutines();
        if (_looper != null)
        {
            _looper.Vm = null;
            Destroy(_looper);
        }
        _looper = null;
        _update?.Dispose();
        _update = null;
        if (_lua != null)
        {
            _lua.Dispose();
            _lua = null;
        }
        if (_loader != null)
        {
            _loader.Dispose();
            _loader = null;
        }
    }

    /// <summary>Calls the global function of that (dotted) name with no arguments when it exists; the handle is released even when the call fails.</summary>
    public void CallFunction(string methodName) => CallFunctionWithArgs(methodName, null);

    public void CallFunction(string tableName, string methodName) => CallFunctionWithArgs(tableName + "." + methodName, null);

    public void CallFunction(string tableName, string methodName, object?[]? args) => CallFunctionWithArgs(tableName + "." + methodName, args);

    public void CallFunctionWithArgs(string methodName, object?[]? args)
    {
        if (_lua == null || _lua.IsDisposed) return;
        var function = _lua.GetFunction(methodName);
        if (function == null) return;
        try
        {
            function.CallWithArgs(args);
        }
        finally
        {
            function.Dispose();
        }
    }

    public void DoString(string luaCode) => _lua?.DoString(luaCode);

    public void DoFile(string fileName) => _lua?.DoFile(fileName);

    public void AddBundles(string[]? bundles, int gameID)
    {
        if (bundles == null || _loader == null || !_loader.BundleMode) return;
        foreach (var name in bundles) _loader.AddBundle(name, gameID);
    }

    public void UnloadBundles(int gameID) => _loader?.UnloadBundle(gameID);

    public void AddSearchPath(string fullPath) => _lua?.AddSearchPath(fullPath);

    public void RemoveSearchPath(string fullPath) => _lua?.RemoveSearchPath(fullPath);

    public void LuaGC() => _lua?.LuaGC();

    public void OpenLibs() => OpenCJson();

    public void InitLuaPath() { }

    /// <summary>Opens lua-cjson into the state's loaded modules as "cjson" and "cjson.safe".</summary>
    public void OpenCJson()
    {
        var lua = _lua ?? throw new ObjectDisposedException(nameof(LuaFacade));
        int top = lua.GetTop();
        lua.GetField(LuaVm.RegistryIndex, "_LOADED");
        lua.OpenCJson();
        lua.SetField(-2, "cjson");
        lua.OpenCJson(safe: true);
        lua.SetField(-2, "cjson.safe");
        lua.SetTop(top);
    }
}
