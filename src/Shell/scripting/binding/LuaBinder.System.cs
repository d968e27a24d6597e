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
        // Each closed delegate type needs its own line, because Constructor is generic over the
        // type and the type is fixed at compile time.
        vm.BindFunction("Action", Constructor<Action>);
        vm.BindFunction("Predicate_int", Constructor<Predicate<int>>);
        vm.BindFunction("Action_int", Constructor<Action<int>>);
        vm.BindFunction("Comparison_int", Constructor<Comparison<int>>);
        // Type arguments are listed in C# order, so for a Func the last one is the return type:
        // Func_int_int takes an int and returns an int.
        vm.BindFunction("Func_int_int", Constructor<Func<int, int>>);
        // Object is scenelib.Object here, through the using alias. The array is written as a
        // plural, so Object[] becomes scenelib_Objects.
        vm.BindFunction("Action_scenelib_Objects", Constructor<Action<Object[]>>);
        vm.BindFunction("Action_string", Constructor<Action<string>>);
        vm.BindFunction("AsyncCallback", Constructor<AsyncCallback>);
        vm.BindFunction("Action_scenelib_Texture2D", Constructor<Action<Texture2D>>);
        // With two arguments the full names simply follow each other:
        // Stagecraft.ListView.ListView, then Stagecraft.ListView.ListViewItem. The first ListView
        // in each is the namespace.
        vm.BindFunction("Action_Stagecraft_ListView_ListView_Stagecraft_ListView_ListViewItem", Constructor<Action<ListView, ListViewItem>>);
        // The callback may return null for the item; the script name does not show this.
        vm.BindFunction("Func_Stagecraft_ListView_ListView_int_Stagecraft_ListView_ListViewItem", Constructor<Func<ListView, int, ListViewItem?>>);
        vm.BindFunction("Action_Stagecraft_ListView_ListViewItem_object", Constructor<Action<ListViewItem, object>>);
        vm.BindFunction("Action_scenelib_Material", Constructor<Action<Material>>);
        vm.BindFunction("Action_bool", Constructor<Action<bool>>);
        vm.BindFunction("Func_bool", Constructor<Func<bool>>);
        vm.BindFunction("Action_scenelib_AsyncOperation", Constructor<Action<AsyncOperation>>);
        // Net holds nothing itself and exists to place the socket class at System.Net.Sockets.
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
        Defer(vm, "scenelib.BoxCollider", LuaOpen_scenelib_BoxCollider, typeof(BoxCollider));
        Defer(vm, "scenelib.MeshCollider", LuaOpen_scenelib_MeshCollider, typeof(MeshCollider));
        Defer(vm, "scenelib.SphereCollider", LuaOpen_scenelib_SphereCollider, typeof(SphereCollider));
        Defer(vm, "scenelib.CharacterController", LuaOpen_scenelib_CharacterController, typeof(CharacterController));
        Defer(vm, "scenelib.CapsuleCollider", LuaOpen_scenelib_CapsuleCollider, typeof(CapsuleCollider));
        Defer(vm, "scenelib.Animation", LuaOpen_scenelib_Animation, typeof(Animation));
        Defer(vm, "scenelib.AnimationClip", LuaOpen_scenelib_AnimationClip, typeof(AnimationClip));
        Defer(vm, "scenelib.AnimationState", LuaOpen_scenelib_AnimationState, typeof(AnimationState));
        Defer(vm, "scenelib.SkinWeights", LuaOpen_scenelib_SkinWeights, typeof(SkinWeights));
        Defer(vm, "scenelib.RenderTexture", LuaOpen_scenelib_RenderTexture, typeof(RenderTexture));
        Defer(vm, "scenelib.Rigidbody", LuaOpen_scenelib_Rigidbody, typeof(Rigidbody));
    }

    // A deferred component class can be named in AddComponent or GetComponent before anything requires it: pushing
    // the component registers its class.
    private static void Defer(LuaVm vm, string requireName, ScriptCallback opener, Type type)
    {
        vm.RegisterPreloadOpener(requireName, opener, type);
        ComponentTypes.Add(vm, type.Name, type);
    }

    /// <summary>
    /// The type argument and the Register method must name the same class: OpenDeferred registers
    /// with one and looks up the result with the other. The same holds for each opener below.
    /// </summary>
    public static int LuaOpen_scenelib_BoxCollider(LuaStack stack) => OpenDeferred<BoxCollider>(stack, Engine.BoxColliderBinding.Register);

    public static int LuaOpen_scenelib_MeshCollider(LuaStack stack) => OpenDeferred<MeshCollider>(stack, Engine.MeshColliderBinding.Register);

    public static int LuaOpen_scenelib_SphereCollider(LuaStack stack) => OpenDeferred<SphereCollider>(stack, Engine.SphereColliderBinding.Register);

    public static int LuaOpen_scenelib_CharacterController(LuaStack stack) => OpenDeferred<CharacterController>(stack, Engine.CharacterControllerBinding.Register);

    public static int LuaOpen_scenelib_CapsuleCollider(LuaStack stack) => OpenDeferred<CapsuleCollider>(stack, Engine.CapsuleColliderBinding.Register);

    public static int LuaOpen_scenelib_Animation(LuaStack stack) => OpenDeferred<Animation>(stack, Engine.AnimationBinding.Register);

    public static int LuaOpen_scenelib_AnimationClip(LuaStack stack) => OpenDeferred<AnimationClip>(stack, Engine.AnimationClipBinding.Register);

    public static int LuaOpen_scenelib_AnimationState(LuaStack stack) => OpenDeferred<AnimationState>(stack, Engine.AnimationStateBinding.Register);

    public static int LuaOpen_scenelib_SkinWeights(LuaStack stack) => OpenDeferred<SkinWeights>(stack, Engine.SkinWeightsBinding.Register);

    public static int LuaOpen_scenelib_RenderTexture(LuaStack stack) => OpenDeferred<RenderTexture>(stack, Engine.RenderTextureBinding.Register);

    public static int LuaOpen_scenelib_Rigidbody(LuaStack stack) => OpenDeferred<Rigidbody>(stack, Engine.RigidbodyBinding.Register);

    /// <summary>
    /// Shared body of the openers. T is used only to look up the class reference; the actual
    /// registration is done by the delegate passed in.
    /// </summary>
    private static int OpenDeferred<T>(LuaStack stack, Action<LuaVm> register)
    {
        var vm = stack.Vm;
        // Makes scenelib the target, so the class lands beside those BindEngine registered at
        // startup.
        vm.OpenPreloadModule("scenelib");
        register(vm);
        // The reference is looked up after register has run, since registration is what creates
        // the class entry for T.
        vm.ClosePreloadModule(stack, vm.GetClassReference(typeof(T)));
        // Tells Lua how many results the function returns: one.
        return 1;
    }
}
