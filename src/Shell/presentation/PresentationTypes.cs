/*
 * Fills two registries from a module initializer, component types first and then the text outline
 * shader, whose two sources are read from resources embedded in this assembly.
 */
using System.Runtime.CompilerServices;
using Framework.GameCore.StyledText;
using Framework.GameCore.TextEffects;
using scenelib;

namespace Framework.GameCore;

/// <summary>
/// Makes the presentation components known to templates by their type names, and the text shader known by its name,
/// when the shell loads.
/// </summary>
internal static class PresentationTypes
{
#pragma warning disable CA2255 // templates and materials may be read before any presentation code runs
    /// <summary>
    /// The runtime calls this itself before other code in the module runs, so it needs no caller
    /// but must stay static, parameterless and void.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Type[] types =
        [
            typeof(TextPlus), typeof(TextEffect), typeof(OutlineEx), typeof(ModifiedShadow), typeof(CircleOutline), typeof(BoxOutline), typeof(Outline8),
            typeof(HollowOutMask),
            typeof(RatioRelated), typeof(Adaption), typeof(UIParticleScale), typeof(ParMove), typeof(FireWork), typeof(Rotate), typeof(NewBehaviourScript), typeof(PinchZoom),
            typeof(PEDestoryTimed), typeof(TestCompression), typeof(Test),
            typeof(ScrollCell), typeof(Cell), typeof(scenelib.UI.ScrollView),
        ];
        foreach (var type in types) TemplateComponentTypes.Register(type);
        // Both sources are read before the call, so a missing one throws with the types registered
        // but not the shader.
        Shader.Register(TextEffect.OutLineShaderName, ShaderSource("TextOutline.vert"), ShaderSource("TextOutline.frag"));
    }

    private static string ShaderSource(string file)
    {
        // The lookup is case-sensitive and gives null for an unknown name, so the build must embed
        // the file as exactly, for example, "Shaders/TextOutline.vert".
        using var stream = typeof(PresentationTypes).Assembly.GetManifestResourceStream("Shaders/" + file)
            ?? throw new InvalidOperationException($"the shell was built without its shader {file}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
