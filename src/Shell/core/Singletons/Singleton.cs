namespace Framework.GameCore;

/// <summary>One lazily made instance of a plain class: constructed and initialised on first use, disposed on request.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null) CreateInstance();
            return _instance!;
        }
    }

    public static void CreateInstance()
    {
        if (_instance != null) return;
        _instance = new T();
        _instance.Init();
    }

    public static void DestroyInstance()
    {
        if (_instance == null) return;
        _instance.Dispose();
        _instance = null;
    }

    public abstract void Dispose();

    public abstract void Init();
}
