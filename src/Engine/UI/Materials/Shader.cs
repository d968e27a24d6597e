using scenelib.Rendering;

namespace scenelib;

/// <summary>
/// A named way of drawing, found by name. A shader registered with GLSL sources has a program of its own, compiled
/// on each render device the first time it draws there; one without sources, or one whose program a device cannot
/// run, draws in the plain way (texture times vertex colour), so a registered shader always draws, at worst plainly.
/// </summary>
public sealed class Shader : Object
{
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    public const string DefaultName = "UI/Default";

    private IRenderDevice? _device;
    private ShaderId _program;

    private Shader(string name, string? vertexGlsl, string? fragmentGlsl)
    {
        Name = name;
        VertexGlsl = vertexGlsl;
        FragmentGlsl = fragmentGlsl;
    }

    static Shader() => Register(DefaultName);

    /// <summary>The program's vertex stage, or null for a plain shader.</summary>
    public string? VertexGlsl { get; }

    public string? FragmentGlsl { get; }

    public bool HasProgram => VertexGlsl != null && FragmentGlsl != null;

    /// <summary>Makes a plain shader known under <paramref name="name"/> (or returns the one already known).</summary>
    public static Shader Register(string name) => Register(name, null, null);

    /// <summary>
    /// Makes a shader with a GLSL program known under <paramref name="name"/> (the inputs are those of
    /// <see cref="IRenderDevice.CreateShader"/>), or returns the one already known under that name.
    /// </summary>
    public static Shader Register(string name, string? vertexGlsl, string? fragmentGlsl)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if ((vertexGlsl == null) != (fragmentGlsl == null)) throw new ArgumentException($"shader \"{name}\" needs both stages or neither");
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out var shader)) ByName[name] = shader = new Shader(name, vertexGlsl, fragmentGlsl);
            return shader;
        }
    }

    /// <summary>The shader known under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (ByName) return ByName.GetValueOrDefault(name);
    }

    public static Shader Default => Find(DefaultName)!;

    /// <summary>The program on <paramref name="device"/>, compiled on first use; plain for a shader without one.</summary>
    public ShaderId Upload(IRenderDevice device)
    {
        if (!HasProgram) return ShaderId.Plain;
        if (ReferenceEquals(device, _device)) return _program;
        if (_device != null && _program != ShaderId.Plain) _device.DeleteShader(_program);
        _device = device;
        _program = device.CreateShader(Name, VertexGlsl!, FragmentGlsl!);
        return _program;
    }
}
