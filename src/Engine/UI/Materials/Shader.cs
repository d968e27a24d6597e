namespace scenelib;

/// <summary>
/// A named way of drawing. The render device draws every shader it has no program for in the plain way (texture times
/// vertex colour), so a registered shader always draws, at worst plainly.
/// </summary>
public sealed class Shader : Object
{
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    public const string DefaultName = "UI/Default";

    private Shader(string name) { Name = name; }

    static Shader() => Register(DefaultName);

    /// <summary>Makes a shader known under <paramref name="name"/> (or returns the one already known).</summary>
    public static Shader Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out var shader)) ByName[name] = shader = new Shader(name);
            return shader;
        }
    }

    /// <summary>The shader known under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (ByName) return ByName.GetValueOrDefault(name);
    }

    public static Shader Default => Find(DefaultName)!;
}
