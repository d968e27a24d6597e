using System.Reflection;
using scenelib;

namespace Framework.GameCore;

/// <summary>
/// Base of the services that live on a scene object: one instance per class, found in the loaded scenes or, where
/// the class allows it, created on first use under the persistent root "SceneSingletons". Main thread only.
/// </summary>
[AutoSingleton(false)]
public abstract class SceneSingleton<T> : ScriptBehaviour where T : SceneSingleton<T>
{
    /// <summary>The persistent root object of the singletons created on demand.</summary>
    public const string RootName = "SceneSingletons";

    private static T? _instance;
    private static bool _destroyed;

    /// <summary>False for a duplicate whose class skips <see cref="Init"/> and <see cref="Dispose"/> on duplicates.</summary>
    private bool _initialized;

    public static T? Instance => GetInstance();

    /// <summary>The registered instance; found or created first when absent. Null once destroyed for good, or when the class may not be created on demand.</summary>
    public static T? GetInstance()
    {
        if (_instance == null && !_destroyed)
        {
            _instance = SceneObject.FindFirstOfType<T>();
            if (_instance == null)
            {
                var rule = typeof(T).GetCustomAttribute<AutoSingletonAttribute>(inherit: true);
                if (rule != null && !rule.autoCreate) return null;
                var created = (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
                _instance = created;
                var root = SceneObject.Find(RootName);
                if (root == null)
                {
                    root = new SceneObject(RootName);
                    DontDestroyOnLoad(root);
                }
                created.Transform.SetParent(root.Transform);
            }
        }
        return _instance;
    }

    public static bool HasInstance() => _instance != null;

    public static void CreateInstance()
    {
        if (_instance == null) GetInstance();
    }

    /// <summary>Destroys the instance's object at the end of the frame; from then on <see cref="Instance"/> is null for good.</summary>
    public static void DestroyInstance()
    {
        if (_instance == null) return;
        Destroy(_instance.SceneObject);
        _destroyed = true;
        _instance = null;
    }

    /// <summary>
    /// Whether a duplicate (a second component of the class, destroyed at the end of the frame) still runs its own
    /// <see cref="Init"/> and <see cref="Dispose"/>. True for every service that tolerates it; a class whose set-up must
    /// run once (the boot) answers false.
    /// </summary>
    protected virtual bool InitializesDuplicates => true;

    protected override void OnDestroy()
    {
        if (_initialized) Dispose();
        if (_instance != null && _instance.SceneObject == SceneObject) _instance = null;
    }

    protected override void Awake()
    {
        bool duplicate = _instance != null && _instance.SceneObject != SceneObject;
        if (duplicate) Destroy(SceneObject);
        else if (_instance == null) _instance = SceneObject.GetComponent<T>();
        DontDestroyOnLoad(SceneObject);
        if (duplicate && !InitializesDuplicates) return;
        _initialized = true;
        Init();
    }

    public abstract void Dispose();

    public abstract void Init();
}
