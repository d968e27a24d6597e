using Framework.Utils;
using scenelib;
using ScriptHost;

namespace Framework.GameCore;

/// <summary>
/// The module host of the entry object: the script host <see cref="LuaFacade"/> first, then one module per listed
/// type name. Modules are made with the entry object, initialised by <see cref="StartAll"/> and disposed with it.
/// </summary>
public sealed class GameEntry : ScriptBehaviour
{
    /// <summary>Full type names of further modules to host after the script host.</summary>
    public List<string> startBehavioursTypeNames = new();

    private List<IEntry>? _components;

    /// <summary>The hosted modules in the order they were created; null once the entry object is destroyed.</summary>
    public IReadOnlyList<IEntry>? Components => _components;

    protected override void Awake()
    {
        _components = new List<IEntry>();
        AddEntry(typeof(LuaFacade));
        foreach (var name in startBehavioursTypeNames)
        {
            if (string.IsNullOrEmpty(name)) continue;
            var type = Resolve(name);
            if (type != null && typeof(IEntry).IsAssignableFrom(type) && typeof(Component).IsAssignableFrom(type)) AddEntry(type);
        }
    }

    /// <summary>Initialises every module in order; the script host is made the static facade first. May run again.</summary>
    public void StartAll()
    {
        if (_components == null) return;
        foreach (var module in _components.ToArray())
        {
            if (module is LuaFacade facade) LuaFacadeManager.facade = facade;
            module.Initialize();
        }
    }

    /// <summary>Initialises the first module whose run-time class is exactly <paramref name="type"/>.</summary>
    public void StartBehaviour(Type type) => _components?.Find(m => m.GetType() == type)?.Initialize();

    public void StartBehaviour<T>() => StartBehaviour(typeof(T));

    protected override void OnDestroy()
    {
        if (_components == null) return;
        foreach (var module in _components) module.Dispose();
        _components.Clear();
        _components = null;
    }

    private void AddEntry(Type type) => _components!.Add((IEntry)SceneObject.AddComponent(type));

    private static Type? Resolve(string name)
    {
        try
        {
            return ReflectionUtil.FindType(name);
        }
        catch (TypeLoadException)
        {
            return null;
        }
    }
}
