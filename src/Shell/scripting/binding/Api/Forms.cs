namespace ScriptBinding;

/// <summary>
/// The call forms of a function that reads its arguments itself (an overloaded or variadic member), written in the
/// binding file beside it as scripts may call it (see <see cref="ScriptApiForm.Parse"/>): for a method, without the
/// object it is called on.
/// </summary>
public sealed class Forms
{
    private readonly string[] _forms;

    private Forms(bool isMethod, string[] forms)
    {
        IsMethod = isMethod;
        _forms = forms;
    }

    public bool IsMethod { get; }

    public static Forms Method(params string[] forms) => new(true, forms);

    public static Forms Static(params string[] forms) => new(false, forms);

    public IEnumerable<ScriptApiForm> Parse() => _forms.Select(ScriptApiForm.Parse);
}
