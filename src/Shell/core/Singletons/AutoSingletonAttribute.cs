namespace Framework.GameCore;

/// <summary>Says whether a missing scene singleton of the class may be created on demand; derived classes inherit it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class AutoSingletonAttribute : Attribute
{
    public bool autoCreate;

    public AutoSingletonAttribute(bool create)
    {
        autoCreate = create;
    }
}
