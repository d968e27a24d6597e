using scenelib;
using scenelib.Events;
using ScriptBinding.Engine;
using ScriptBinding.Framework;
using ScriptBinding.Events;
using ScriptBinding.EventSystems;
using ScriptBinding.UI;
using ScriptRuntime;

namespace ScriptBinding;

public static partial class LuaBinder
{
    /// <summary>
    /// Opens no module of its own, so these classes go into whatever the caller has open. Bind
    /// calls it straight after opening the root, which makes them reachable without a module
    /// prefix.
    /// </summary>
    private static void BindGlobalTable(LuaVm vm)
    {
        Presentation.LanguageSingleBinding.Register(vm);
        ToolsBinding.Register(vm);
        Presentation.SimpleTriangulationBinding.Register(vm);
        PageView_LuaBinding.Register(vm);
        Presentation.HollowOutMaskBinding.Register(vm);
        Presentation.ScrollCellBinding.Register(vm);
        Presentation.VectortypeBinding.Register(vm);
        ClipboardBinding.Register(vm);
        Runtime.ScriptLoggerBinding.Register(vm);
        Presentation.ParMoveBinding.Register(vm);
        Presentation.CircleOutlineBinding.Register(vm);
        Runtime.ScriptProfilerBinding.Register(vm);
        Presentation.ModifiedShadowBinding.Register(vm);
    }

    /// <summary>The scenelib module: engine classes, then the nested modules of the UI toolkit, events and callbacks.</summary>
    private static void BindEngine(LuaVm vm)
    {
        RuntimePlatformBinding.Register(vm);
        WebFormBinding.Register(vm);
        CanvasBinding.Register(vm);
        CanvasGroupBinding.Register(vm);
        RectOffsetBinding.Register(vm);
        RectBinding.Register(vm);
        SpriteBinding.Register(vm);
        TextAssetBinding.Register(vm);
        SystemLanguageBinding.Register(vm);
        ComponentBinding.Register(vm);
        TransformBinding.Register(vm);
        RectTransformBinding.Register(vm);
        MaterialBinding.Register(vm);
        CameraBinding.Register(vm);
        AudioSourceBinding.Register(vm);
        LineRendererBinding.Register(vm);
        TrailRendererBinding.Register(vm);
        BehaviourBinding.Register(vm);
        ScriptBehaviourBinding.Register(vm);
        SceneObjectBinding.Register(vm);
        TrackedReferenceBinding.Register(vm);
        ApplicationBinding.Register(vm);
        PhysicsBinding.Register(vm);
        ColliderBinding.Register(vm);
        TimeBinding.Register(vm);
        TextureBinding.Register(vm);
        Texture2DBinding.Register(vm);
        ShaderBinding.Register(vm);
        RendererBinding.Register(vm);
        WebRequestBinding.Register(vm);
        ScreenBinding.Register(vm);
        ScreenOrientationBinding.Register(vm);
        CameraClearFlagsBinding.Register(vm);
        AudioClipBinding.Register(vm);
        AssetBundleBinding.Register(vm);
        ParticleSystemBinding.Register(vm);
        AsyncOperationBinding.Register(vm);
        SleepTimeoutBinding.Register(vm);
        AnimatorBinding.Register(vm);
        InputBinding.Register(vm);
        KeyCodeBinding.Register(vm);
        SkinnedMeshRendererBinding.Register(vm);
        SpaceBinding.Register(vm);
        MeshFilterBinding.Register(vm);
        MeshBinding.Register(vm);
        PolygonCollider2DBinding.Register(vm);
        AnimationBlendModeBinding.Register(vm);
        QueueModeBinding.Register(vm);
        PlayModeBinding.Register(vm);
        WrapModeBinding.Register(vm);
        RenderSettingsBinding.Register(vm);
        PackagedResourcesBinding.Register(vm);
        AudioBehaviourBinding.Register(vm);
        Collider2DBinding.Register(vm);
        SendMessageOptionsBinding.Register(vm);

        vm.OpenModule("EventSystems");
        PointerEventDataBinding.Register(vm);
        RaycastResultBinding.Register(vm);
        EventSystemBinding.Register(vm);
        BaseEventDataBinding.Register(vm);
        AbstractEventDataBinding.Register(vm);
        BaseRaycasterBinding.Register(vm);
        UIBehaviourBinding.Register(vm);
        EventTriggerBinding.Register(vm);
        vm.CloseModule();

        vm.OpenModule("UI");
        BindUI(vm);
        vm.CloseModule();

        vm.OpenModule("RectTransform");
        RectTransformEdgeBinding.Register(vm);
        vm.BindFunction("ReapplyDrivenProperties", Constructor<RectTransform.ReapplyDrivenProperties>);
        vm.CloseModule();

        vm.OpenModule("ParticleSystem");
        ParticleSystemBinding.RegisterNested(vm);
        vm.CloseModule();

        vm.OpenModule("Events");
        EngineEventBinding.Register<bool>(vm, "EngineEvent_bool");
        EngineEventBinding.Register(vm);
        EngineEventBinding.Register<float>(vm, "EngineEvent_float");
        EngineEventBinding.Register<System.Numerics.Vector2>(vm, "EngineEvent_System_Numerics_Vector2");
        EngineEventBinding.Register<string>(vm, "EngineEvent_string");
        EngineEventBinding.Register<int>(vm, "EngineEvent_int");
        vm.BindFunction("EngineAction", Constructor<EngineAction>);
        vm.BindFunction("EngineAction_bool", Constructor<EngineAction<bool>>);
        vm.BindFunction("EngineAction_float", Constructor<EngineAction<float>>);
        vm.BindFunction("EngineAction_System_Numerics_Vector2", Constructor<EngineAction<System.Numerics.Vector2>>);
        vm.BindFunction("EngineAction_string", Constructor<EngineAction<string>>);
        vm.BindFunction("EngineAction_int", Constructor<EngineAction<int>>);
        vm.CloseModule();

        vm.OpenModule("Canvas");
        vm.BindFunction("WillRenderCanvases", Constructor<Canvas.WillRenderCanvases>);
        vm.CloseModule();
        vm.OpenModule("Camera");
        vm.BindFunction("CameraCallback", Constructor<Camera.CameraCallback>);
        vm.CloseModule();
        vm.OpenModule("Application");
        vm.BindFunction("AdvertisingIdentifierCallback", Constructor<Application.AdvertisingIdentifierCallback>);
        vm.BindFunction("LowMemoryCallback", Constructor<Application.LowMemoryCallback>);
        vm.BindFunction("LogCallback", Constructor<Application.LogCallback>);
        vm.CloseModule();
        vm.OpenModule("AudioClip");
        vm.BindFunction("PCMReaderCallback", Constructor<AudioClip.PCMReaderCallback>);
        vm.BindFunction("PCMSetPositionCallback", Constructor<AudioClip.PCMSetPositionCallback>);
        vm.CloseModule();
    }

    /// <summary>
    /// Must run with scenelib.UI open, since it opens only the modules nested below that one and
    /// leaves the same module open when it returns.
    /// </summary>
    private static void BindUI(LuaVm vm)
    {
        GraphicRaycasterBinding.Register(vm);
        LayoutRebuilderBinding.Register(vm);
        CanvasScalerBinding.Register(vm);
        ToggleBinding.Register(vm);
        ToggleGroupBinding.Register(vm);
        SliderBinding.Register(vm);
        ButtonBinding.Register(vm);
        InputFieldBinding.Register(vm);
        HorizontalLayoutGroupBinding.Register(vm);
        VerticalLayoutGroupBinding.Register(vm);
        GridLayoutGroupBinding.Register(vm);
        ContentSizeFitterBinding.Register(vm);
        LayoutElementBinding.Register(vm);
        DropdownBinding.Register(vm);
        RawImageBinding.Register(vm);
        ScrollViewBinding.Register(vm);
        SpriteStateBinding.Register(vm);
        ImageBinding.Register(vm);
        TextBinding.Register(vm);
        ScrollRectBinding.Register(vm);
        SelectableBinding.Register(vm);
        HorizontalOrVerticalLayoutGroupBinding.Register(vm);
        LayoutGroupBinding.Register(vm);
        MaskableGraphicBinding.Register(vm);
        GraphicBinding.Register(vm);
        BaseMeshEffectBinding.Register(vm);
        ShadowBinding.Register(vm);

        // As in BindEngine, the widget classes come first and same-named modules then receive
        // their nested types. ToggleBinding supplies both halves, through Register and
        // RegisterEvent.
        vm.OpenModule("Toggle");
        ToggleBinding.RegisterEvent(vm);
        vm.CloseModule();
        vm.OpenModule("Slider");
        SliderBinding.RegisterEvent(vm);
        vm.CloseModule();
        vm.OpenModule("ScrollRect");
        ScrollRectBinding.RegisterEvent(vm);
        vm.CloseModule();
        vm.OpenModule("InputField");
        InputFieldBinding.RegisterNested(vm);
        vm.CloseModule();
        vm.OpenModule("Dropdown");
        DropdownBinding.RegisterNested(vm);
        vm.CloseModule();
        vm.OpenModule("Extensions");
        GradientEffectBinding.Register(vm);
        // Opened while Extensions is still open, so the example class lands in
        // scenelib.UI.Extensions.Examples; the two CloseModule calls after it close Examples and
        // then Extensions.
        vm.OpenModule("Examples");
        Packages.GradientExampleBinding.Register(vm);
        vm.CloseModule();
        vm.CloseModule();
        vm.OpenModule("Selectable");
        SelectableTransitionBinding.Register(vm);
        vm.CloseModule();
    }
}
