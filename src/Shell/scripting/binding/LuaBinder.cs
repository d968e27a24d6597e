using System.Diagnostics;
using scenelib;
using Platform.WebSockets;
using ScriptBinding.Framework;
using ScriptBinding.Network;
using ScriptBinding.Packages;
using ScriptRuntime;
using ScriptRuntime.Delegates;

namespace ScriptBinding;

/// <summary>
/// Builds the whole script-visible API in one fixed order: the module tree with its class registrations and
/// delegate constructors, then the openers of the classes registered on first need. Every name here is part of
/// the contract with the downloaded scripts.
/// </summary>
public static partial class LuaBinder
{
    public static void Bind(LuaVm vm)
    {
        // The engine clock only moves between frames, so the cost is taken from a stopwatch.
        long start = Stopwatch.GetTimestamp();

        // The overload without a name opens the root, so the modules opened before its matching
        // CloseModule sit directly under the global table.
        vm.OpenModule();
        BindGlobalTable(vm);
        vm.OpenModule("scenelib");
        BindEngine(vm);
        vm.CloseModule();
        vm.OpenModule("Framework");
        BindFramework(vm);
        vm.CloseModule();
        vm.OpenModule("ScriptHost");
        LuaFacadeManagerBinding.Register(vm);
        vm.CloseModule();
        vm.OpenModule("Stagecraft");
        BindPackages(vm);
        vm.CloseModule();
        vm.OpenModule("System");
        BindSystem(vm);
        vm.CloseModule();
        // Framework is opened a second time to add Network.WebSocket, after BindFramework has
        // filled the rest. This relies on reopening a name extending it rather than starting
        // afresh; Stagecraft below does the same.
        vm.OpenModule("Framework");
        vm.OpenModule("Network");
        vm.OpenModule("WebSocket");
        WebScoketManagerBinding.Register(vm);
        WebSocketBinding.Register(vm);
        // Only the constructor is stored here. The delegate factory is looked up when a script
        // calls it, so binding itself does not need the factory to be installed.
        vm.BindFunction("OnWebSocketOpenDelegate", Constructor<OnWebSocketOpenDelegate>);
        vm.BindFunction("OnWebSocketMessageDelegate", Constructor<OnWebSocketMessageDelegate>);
        vm.BindFunction("OnWebSocketBinaryDelegate", Constructor<OnWebSocketBinaryDelegate>);
        vm.BindFunction("OnWebSocketClosedDelegate", Constructor<OnWebSocketClosedDelegate>);
        vm.BindFunction("OnWebSocketErrorDelegate", Constructor<OnWebSocketErrorDelegate>);
        vm.BindFunction("OnWebSocketErrorDescriptionDelegate", Constructor<OnWebSocketErrorDescriptionDelegate>);
        vm.BindFunction("OnWebSocketIncompleteFrameDelegate", Constructor<OnWebSocketIncompleteFrameDelegate>);
        vm.CloseModule();
        vm.CloseModule();
        vm.CloseModule();
        vm.OpenModule("Stagecraft");
        vm.OpenModule("ListView");
        BindListView(vm);
        vm.CloseModule();
        vm.OpenModule("UIEffects");
        BindUIEffects(vm);
        vm.CloseModule();
        vm.OpenModule("Pooling");
        SpawnPoolBinding.Register(vm);
        // SpawnPool is the class registered just above; the module of that name holds its two
        // nested delegate types.
        vm.OpenModule("SpawnPool");
        vm.BindFunction("InstantiateDelegate", Constructor<Stagecraft.Pooling.SpawnPool.InstantiateDelegate>);
        vm.BindFunction("DestroyDelegate", Constructor<Stagecraft.Pooling.SpawnPool.DestroyDelegate>);
        vm.CloseModule();
        vm.CloseModule();
        vm.CloseModule();
        vm.CloseModule();
        vm.OpenModule("ScriptRuntime");
        Runtime.InjectionStationBinding.Register(vm);
        Runtime.InjectTypeBinding.Register(vm);
        vm.CloseModule();

        // The deferred openers go into a separate table, so BindDeferred must stay inside this
        // pair.
        vm.OpenPreloadTable();
        BindDeferred(vm);
        vm.ClosePreloadTable();

        // Covers the module tree and the recording of openers, but not the deferred classes, whose
        // registration happens later. The value is in seconds: a quarter of a second is logged as
        // 0.25, with the decimal separator of the current culture.
        ScriptLogger.Log(string.Format("Register lua type cost time: {0}", (float)Stopwatch.GetElapsedTime(start).TotalSeconds));
    }

    private static void BindFramework(LuaVm vm)
    {
        SceneSingletonBinding.Register<global::Framework.GameCore.Utils.GameUtil>(vm);
        SceneSingletonBinding.Register<global::Framework.GameCore.TouchGestures.TouchGestureManager>(vm);
        SceneSingletonBinding.Register<global::Framework.GameCore.Utils.AudioManager>(vm);
        SceneSingletonBinding.Register<global::Framework.GameCore.Language.LanguageManager>(vm);
        SceneSingletonBinding.Register<global::Framework.GameCore.ApplePay>(vm);
        SceneSingletonBinding.Register<global::Framework.GameCore.FaceBookManager>(vm);
        SceneSingletonBinding.Register<global::Framework.GameCore.GooglePlayManager>(vm);
        SceneSingletonBinding.Register<global::Framework.Network.WebSocket.WebScoketManager>(vm);
        SceneSingletonBinding.Register<global::Framework.GameCore.Utils.DebugLoginer>(vm);
        SceneSingletonBinding.Register<global::Framework.GameCore.Utils.GameWebView>(vm);
        SceneSingletonBinding.Register<global::Framework.GameCore.ShareManager>(vm);
        vm.OpenModule("GameCore");
        GlobalBinding.Register(vm);
        GameResourceManagerBinding.Register(vm);
        GameResourcesBinding.Register(vm);
        ApplePayBinding.Register(vm);
        FaceBookManagerBinding.Register(vm);
        GooglePlayManagerBinding.Register(vm);
        ShareManagerBinding.Register(vm);
        DeviceMessageHandlerBinding.Register(vm);
        vm.OpenModule("HotfixLoad");
        HotfixLoad.PreloadManagerBinding.Register(vm);
        HotfixLoad.PreloadBinding.Register(vm);
        vm.CloseModule();
        vm.OpenModule("Utils");
        GameUtilBinding.Register(vm);
        GameCookieBinding.Register(vm);
        Presentation.EventTriggerListenerBinding.Register(vm);
        Presentation.AudioManagerBinding.Register(vm);
        DebugLoginerBinding.Register(vm);
        GameWebViewBinding.Register(vm);
        vm.OpenModule("EventTriggerListener");
        vm.BindFunction("VoidDelegate", Constructor<global::Framework.GameCore.Utils.EventTriggerListener.VoidDelegate>);
        vm.BindFunction("PointerEventDelegate", Constructor<global::Framework.GameCore.Utils.EventTriggerListener.PointerEventDelegate>);
        vm.CloseModule();
        vm.CloseModule();
        vm.OpenModule("Lua");
        LuaUIBinding.Register(vm);
        vm.CloseModule();
        vm.OpenModule("Service");
        HTTPServiceBinding.Register(vm);
        vm.CloseModule();
        vm.OpenModule("TouchGestures");
        Presentation.TouchGestureManagerBinding.Register(vm);
        vm.CloseModule();
        vm.OpenModule("Language");
        Presentation.LanguageManagerBinding.Register(vm);
        vm.CloseModule();
        vm.OpenModule("Config");
        ConfigManagerBinding.Register(vm);
        vm.CloseModule();
        vm.CloseModule();
        vm.OpenModule("Utils");
        LuaUtilBinding.Register(vm);
        vm.CloseModule();
        vm.OpenModule("Events");
        EventBinding.Register(vm);
        EventDispatcherBinding.Register(vm);
        vm.OpenModule("EventDispatcher");
        vm.BindFunction("EventDelegate", Constructor<global::Framework.Events.EventDispatcher.EventDelegate>);
        vm.CloseModule();
        vm.CloseModule();
        vm.OpenModule("Resources");
        vm.OpenModule("Events");
        HotfixLoad.ResourceEventBinding.Register(vm);
        vm.CloseModule();
        vm.CloseModule();
    }

    /// <summary>
    /// A delegate constructor: (function) or (function, self table) gives one delegate of <typeparamref name="TDelegate"/>,
    /// sharing the adapter cached for that function (and table); nil gives the type's no-op delegate.
    /// </summary>
    public static int Constructor<TDelegate>(LuaStack stack) where TDelegate : Delegate
    {
        // Stays outside the try because nothing has been acquired yet if this check throws.
        var func = stack.CheckFunction(1);
        LuaTableRef? self = null;
        DelegateCreator creator;
        try
        {
            // Any count other than one takes the form with a table, so a second argument that
            // fails the table check raises an error instead of being ignored.
            if (stack.ArgCount != 1) self = stack.CheckTable(2);
            creator = DelegateSlots.GetCreator(typeof(TDelegate))
                ?? throw new NullReferenceException($"the delegate factory has not been installed ({typeof(TDelegate).FullName})");
        }
        catch
        {
            // Until DelegateFactory.Create is called, this method owns both references, so a
            // failed check or a missing factory must release them before the error goes on. Either
            // may be null: func for nil, self when the table was not read.
            func?.Dispose();
            self?.Dispose();
            throw;
        }
        // The form is chosen by argument count again, not by testing self, and withSelf passes
        // that choice on explicitly.
        var made = stack.ArgCount == 1
            ? DelegateFactory.Create(typeof(TDelegate), creator, func, null, withSelf: false)
            : DelegateFactory.Create(typeof(TDelegate), creator, func, self, withSelf: true);
        // The cast makes the call bind to the Push overload for object, whatever TDelegate is.
        stack.Push((object)made);
        return 1;
    }
}
