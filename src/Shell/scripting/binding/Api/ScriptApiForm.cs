namespace ScriptBinding;

/// <summary>One way to call a bound function: its parameters in order and what it returns (null: nothing).</summary>
public sealed record ScriptApiForm(IReadOnlyList<ScriptApiForm.Parameter> Parameters, string? Result)
{
    /// <summary>The name that stands for any number of further arguments.</summary>
    public const string Rest = "...";

    /// <summary>A parameter: its name, its kind, and the value used when it is left out (null: it must be given).</summary>
    public sealed record Parameter(string Name, string Kind, string? Default = null);

    /// <summary>
    /// Reads a form as the binding files write it: "name: kind, name: kind = default -> result", where a parameter with
    /// a default may be left out together with every one after it, "...: kind" takes any number of further arguments,
    /// a kind may be several joined by "|", and "-> result" is left out when nothing is returned (several results are
    /// joined by ",").
    /// </summary>
    public static ScriptApiForm Parse(string text)
    {
        var arrow = text.LastIndexOf("->", StringComparison.Ordinal);
        var result = arrow < 0 ? null : Required(text[(arrow + 2)..], text);
        var list = (arrow < 0 ? text : text[..arrow]).Trim();
        var parameters = new List<Parameter>();
        if (list.Length > 0)
            foreach (var part in list.Split(','))
            {
                var colon = part.IndexOf(':');
                if (colon < 0) throw new FormatException($"call form \"{text}\": \"{part.Trim()}\" needs \"name: kind\"");
                var equals = part.IndexOf('=', colon);
                var kind = equals < 0 ? part[(colon + 1)..] : part[(colon + 1)..equals];
                parameters.Add(new Parameter(Required(part[..colon], text), Required(kind, text), equals < 0 ? null : Required(part[(equals + 1)..], text)));
            }
        return new ScriptApiForm(parameters, result);
    }

    private static string Required(string part, string text) =>
        part.Trim() is { Length: > 0 } trimmed ? trimmed : throw new FormatException($"call form \"{text}\" has an empty name, kind or default");
}
