namespace ScriptRuntime;

/// <summary>Where an injected script function runs relative to the host method it is injected into.</summary>
public enum InjectType
{
    Before = 1,
    After = 2,
    Replace = 4,
}
