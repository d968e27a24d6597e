/*
 * Builds the Markdown reference of template components from the live registry by reflection.
 * Render makes sure the registrations have run, then writes a fixed introduction, a section per
 * registered component and a section per nested object type. Settable picks and sorts a type's
 * fields, Form words each field's value, and the two call each other when a field is itself an
 * object. The object types met on the way gather in one sorted map, passed down through the calls,
 * which Render writes out last. A type that Form cannot express gives null, and its field is left
 * out.
 */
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
        // Naming a type with typeof does not run its module's initialiser. This call does, and it
        // does nothing when the initialiser has already run.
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
            | object | a JSON object setting any of the fields its section names, in the order written; the rest keep their defaults |

            """);
        // Filled as a side effect of the Settable calls in the loop below, so the Objects part can
        // only be written after that loop.
        var objects = new SortedDictionary<string, ObjectType>(StringComparer.Ordinal);
        foreach (var (name, type) in TemplateComponentTypes.All)
        {
            text.Append('\n').Append("## ").Append(name).Append("\n\n");
            // Names that differ only in the case of their first letter collapse into one row:
            // Color and color both become color, and the first that has a form is kept.
            var fields = Settable(type, objects);
            if (fields.Length == 0)
            {
                text.Append("No fields: the component is used as it is.\n");
                continue;
            }
            Table(text, fields);
        }
        text.Append("\n# Objects\n\nThe values written as a JSON object of fields.\n");
        // Object types nested in other object types are already in the map, because Form reads
        // their fields when it first meets them. Nothing is added while this loop enumerates it.
        foreach (var (name, type) in objects)
        {
            text.Append('\n').Append("## ").Append(name).Append("\n\n");
            Table(text, type.Fields);
        }
        return text.ToString();
    }

    /// <summary>A type written as a JSON object of its fields, with those fields once they are known.</summary>
    private sealed record ObjectType(Type Type)
    {
        /// <summary>
        /// Settable after construction because Form has to list the entry before it can work out
        /// the fields.
        /// </summary>
        public (string Name, string Form)[] Fields { get; set; } = [];
    }

    private static void Table(StringBuilder text, (string Name, string Form)[] fields)
    {
        text.Append("| field | value |\n|---|---|\n");
        foreach (var (field, form) in fields) text.Append("| `").Append(field).Append("` | ").Append(form).Append(" |\n");
    }

    /// <summary>
    /// The members of <paramref name="type"/> a template can set, named as templates write them (properties with a
    /// lower-case first letter, as the lookup ignores case), in name order. The object types they name join
    /// <paramref name="objects"/>.
    /// </summary>
    private static (string Name, string Form)[] Settable(Type type, SortedDictionary<string, ObjectType> objects) =>
        TemplateComponentTypes.Fields(type)
            .Select(f => (Name: char.ToLowerInvariant(f.Key[0]) + f.Key[1..], Form: Form(f.Value, objects)))
            .Where(f => f.Form != null)
            .DistinctBy(f => f.Name, StringComparer.Ordinal)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => (f.Name, f.Form!))
            .ToArray();

    private static string Article(string name) => "AEIOU".Contains(name[0]) ? "an " + name : "a " + name;

    /// <summary>How a value of <paramref name="type"/> is written in a template; null for a type templates cannot set.</summary>
    private static string? Form(Type type, SortedDictionary<string, ObjectType> objects)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Asked before the scenelib.Object test below, so a type that fits both is worded as an
        // object reference and not as an asset reference.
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
        if (type == typeof(AnimationCurve)) return "curve: array of " + Form(typeof(CurveKey), objects);
        // The element type of a one-dimensional array, of a List, or of a generic interface with
        // one argument that an array of that argument implements, such as IReadOnlyList<int>. A
        // multi-dimensional array gives null here.
        var element = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : type.IsInterface && type.IsGenericType && type.GetGenericArguments() is [var e] && type.IsAssignableFrom(e.MakeArrayType()) ? e : null;
        // An element without a form makes the whole collection unsettable. Nesting works through
        // the recursion: float[][] becomes "array of array of number".
        if (element != null) return Form(element, objects) is { } each ? "array of " + each : null;
        // An object type must carry the Serializable attribute itself and be creatable without
        // arguments: a value type, or a class with a public parameterless constructor.
        if (!type.IsDefined(typeof(SerializableAttribute), false) || !(type.IsValueType || (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)))
            return null;
        if (objects.TryGetValue(type.Name, out var known))
        {
            // Sections and links go by the short type name, so two types sharing one would end up
            // under a single heading.
            if (known.Type != type) throw new InvalidOperationException($"two object types are named {type.Name}");
        }
        else
        {
            // Listed before its fields are read, so a type that holds itself ends there.
            var entry = objects[type.Name] = new ObjectType(type);
            // If the type holds itself, the nested Form call finds the entry above, with its
            // fields still empty, and returns the link without reading them again.
            entry.Fields = Settable(type, objects);
            // An object with nothing to set gets no section, and the null drops the fields of that
            // type from their owner's table.
            if (entry.Fields.Length == 0) { objects.Remove(type.Name); return null; }
        }
        var link = $"object [`{type.Name}`](#{type.Name.ToLowerInvariant()})";
        // These two can also be written in a short form, which is put before the link to their
        // object section.
        if (type == typeof(MinMaxCurve)) return "number, `[min, max]` (a random pick), or " + link;
        if (type == typeof(MinMaxGradient)) return "colour, or " + link;
        return link;
    }
}
