using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using scenelib;

namespace App.Tests.Docs;

/// <summary>
/// The reference of every component type a template may name and every field it may set, rendered from the live
/// registry as docs/template-components.md holds it.
/// </summary>
internal static class TemplateReference
{
    public const string FileName = "template-components.md";

    public static string Render()
    {
        // The registrations run in the module initialisers of the assemblies that hold the components.
        RuntimeHelpers.RunModuleConstructor(typeof(Component).Module.ModuleHandle);
        RuntimeHelpers.RunModuleConstructor(typeof(Game).Module.ModuleHandle);
        var text = new StringBuilder();
        text.Append("""
            # Template components

            Every component type a `*.template.json` may name in `"type"`, and every field its `"fields"` may set, as
            this build of the shell registers them ([how a template is written](writing-games.md#templates)). A field
            name is matched exactly first, then ignoring case. Generated from the engine's registry by
            `scripts/update-docs.sh`; a test fails when this file is out of date.

            How values are written:

            | form | JSON |
            |---|---|
            | number, whole number | `12.5`, `12` |
            | text | `"Play"` |
            | `[x, y]`, `[x, y, z]`, `[x, y, z, w]` | arrays of numbers; a rect is `[x, y, width, height]` |
            | rotation | `[x, y, z]` in degrees, or a quaternion `[x, y, z, w]` |
            | colour | `"#RRGGBB"`, `"#RRGGBBAA"`, or `[r, g, b]` / `[r, g, b, a]` from 0 to 1 |
            | colour (bytes) | `"#RRGGBBAA"` or `[r, g, b, a]` from 0 to 255 |
            | one of ... | the name as a text (`"MiddleCenter"`), or its number |
            | object reference | `{"object": "Panel/Title"}`: an object of this template by its path below the root (`""` is the root); add `"component": "Text"` to name which component |
            | asset reference | `{"asset": "logo"}` in the template's own bundle, `{"asset": "button", "sub": "button_blue"}` for a sprite cut from an image, `{"bundle": "ui/common.bytes", "asset": "logo"}` in another loaded bundle, `{"resource": "Fonts/msyh"}` in the packaged resources |
            | array | `[ ... ]` of the element's form |
            | object with ... | a JSON object setting any of the fields named |

            """);
        foreach (var (name, type) in TemplateComponentTypes.All)
        {
            text.Append('\n').Append("## ").Append(name).Append("\n\n");
            var fields = Settable(type, 0);
            if (fields.Length == 0)
            {
                text.Append("No fields: the component is used as it is.\n");
                continue;
            }
            text.Append("| field | value |\n|---|---|\n");
            foreach (var (field, form) in fields) text.Append("| `").Append(field).Append("` | ").Append(form).Append(" |\n");
        }
        return text.ToString();
    }

    /// <summary>
    /// The members of <paramref name="type"/> a template can set, named as templates write them (properties with a
    /// lower-case first letter, as the lookup ignores case), in name order.
    /// </summary>
    private static (string Name, string Form)[] Settable(Type type, int depth) =>
        TemplateComponentTypes.Fields(type)
            .Select(f => (Name: char.ToLowerInvariant(f.Key[0]) + f.Key[1..], Form: Form(f.Value, depth)))
            .Where(f => f.Form != null)
            .DistinctBy(f => f.Name, StringComparer.Ordinal)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => (f.Name, f.Form!))
            .ToArray();

    private static string Article(string name) => "AEIOU".Contains(name[0]) ? "an " + name : "a " + name;

    /// <summary>How a value of <paramref name="type"/> is written in a template; null for a type templates cannot set.</summary>
    private static string? Form(Type type, int depth)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (typeof(SceneObject).IsAssignableFrom(type)) return "object reference";
        if (typeof(Component).IsAssignableFrom(type)) return $"object reference to its {type.Name}";
        if (typeof(scenelib.Object).IsAssignableFrom(type)) return $"asset reference to {Article(type.Name)}";
        if (type == typeof(string)) return "text";
        if (type == typeof(bool)) return "`true` or `false`";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type).Select(n => "`" + n + "`"));
        if (type == typeof(int) || type == typeof(long) || type == typeof(uint) || type == typeof(short) || type == typeof(byte)) return "whole number";
        if (type == typeof(float) || type == typeof(double)) return "number";
        if (type == typeof(Vector2)) return "`[x, y]`";
        if (type == typeof(Vector3)) return "`[x, y, z]`";
        if (type == typeof(Vector4)) return "`[x, y, z, w]`";
        if (type == typeof(Rect)) return "`[x, y, width, height]`";
        if (type == typeof(Quaternion)) return "rotation";
        if (type == typeof(Color)) return "colour";
        if (type == typeof(Color32)) return "colour (bytes)";
        var element = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element != null) return Form(element, depth + 1) is { } each ? "array of " + each : null;
        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null && depth < 3)
        {
            var members = Settable(type, depth + 1);
            return members.Length == 0 ? null : "object with " + string.Join("; ", members.Select(f => $"`{f.Name}`: {f.Form}"));
        }
        return null;
    }
}
