namespace scenelib;

/// <summary>A shader with its settings.</summary>
public sealed class Material : Object
{
    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader and settings.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        MainTexture = source.MainTexture;
    }

    public Shader Shader { get; set; }

    /// <summary>The texture the shader samples; UI graphics draw their own texture and hand it here for shaders that ask.</summary>
    public Texture2D? MainTexture { get; set; }
}
