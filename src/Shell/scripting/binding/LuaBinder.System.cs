using scenelib;
using Stagecraft.ListView;
using ScriptBinding.StandardLibrary;
using ScriptRuntime;
using Object = scenelib.Object;

namespace ScriptBinding;

public static partial class LuaBinder
{
    /// <summary>The standard library's delegate shapes, and its socket and hash table classes.</summary>
    private static void BindSystem(LuaVm vm)
    {
        vm.BindFunction("Action", Constructor<Action>);
        vm.BindFunction("Predicate_int", Constructor<Predicate<int>>);
        vm.BindFunction("Action_int", Constructor<Action<int>>);
        vm.BindFunction("Comparison_int", Constructor<Comparison<int>>);
        vm.BindFunction("Func_int_int", Constructor<Func<int, int>>);
        vm.BindFunction("Action_scenelib_Objects", Constructor<Action<Object[]>>);
        vm.BindFunction("Action_string", Constructor<Action<string>>);
        vm.BindFunction("AsyncCallback", Constructor<AsyncCallback>);
        vm.BindFunction("Action_scenelib_Texture2D", Constructor<Action<Texture2D>>);
        vm.BindFunction("Action_Stagecraft_ListView_ListView_Stagecraft_ListView_ListViewItem", Constructor<Action<ListView, ListViewItem>>);
        vm.BindFunction("Func_Stagecraft_ListView_ListView_int_Stagecraft_ListView_ListViewItem", Constructor<Func<ListView, int, ListViewItem?>>);
        vm.BindFunction("Action_Stagecraft_ListView_ListViewItem_object", Constructor<Action<ListViewItem, object>>);
        vm.BindFunction("Action_scenelib_Material", Constructor<Action<Material>>);
        vm.BindFunction("Action_bool", Constructor<Action<bool>>);
        vm.BindFunction("Func_bool", Constructor<Func<bool>>);
        vm.BindFunction("Action_scenelib_AsyncOperation", Constructor<Action<AsyncOperation>>);
        vm.OpenModule("Net");
        vm.OpenModule("Sockets");
        SocketBinding.Register(vm);
        vm.CloseModule();
        vm.CloseModule();
        vm.OpenModule("Collections");
        HashtableBinding.Register(vm);
        vm.CloseModule();
    }

    /// <summary>The classes registered on first need: each opener registers its class into scenelib and returns the table.</summary>
    private static void BindDeferred(LuaVm vm)
    {
        vm.RegisterPreloadOpener("scenelib.Animation", LuaOpen_scenelib_Animation, typeof(Animation));
        vm.RegisterPreloadOpener("scenelib.AnimationClip", LuaOpen_scenelib_AnimationClip, typeof(AnimationClip));
        vm.RegisterPreloadOpener("scenelib.AnimationState", LuaOpen_scenelib_AnimationState, typeof(AnimationState));
    }

    public static int LuaOpen_scenelib_Animation(LuaStack stack) => OpenDeferred<Animation>(stack, Engine.AnimationBinding.Register);

    public static int LuaOpen_scenelib_AnimationClip(LuaStack stack) => OpenDeferred<AnimationClip>(stack, Engine.AnimationClipBinding.Register);

    public static int LuaOpen_scenelib_AnimationState(LuaStack stack) => OpenDeferred<AnimationState>(stack, Engine.AnimationStateBinding.Register);

    private static int OpenDeferred<T>(LuaStack stack, Action<LuaVm> register)
    {
        var vm = stack.Vm;
        vm.OpenPreloadModule("scenelib");
        register(vm);
        vm.ClosePreloadModule(stack, vm.GetClassReference(typeof(T)));
        return 1;
    }
}
