/*
 * Turns one JSON value from a template into an object of a requested type by recursive descent.
 * Convert is the entry: it tests the type in a fixed order, reads simple values itself and hands
 * other shapes to a helper. The array, list and record helpers call Convert again for each item,
 * so nested values follow the same rules at any depth. The context travels unchanged through those
 * calls and is read only when a reference is resolved. Nothing is cached between calls, and a
 * value that does not fit ends the conversion with an exception rather than a default.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace scenelib;

/// <summary>
/// Converts a template's JSON value to a member's type: numbers, booleans, texts, enums (by name), vectors and rects
/// (arrays), quaternions (Euler degrees or x, y, z, w), colours (arrays or "#RRGGBB[AA]"), particle values (a number or
/// <c>[min, max]</c> for a <see cref="MinMaxCurve"/>, a colour for a <see cref="MinMaxGradient"/>), curves (arrays of
/// keys), arrays, lists and read-only lists of these, and references: <c>{"object":"a/b","component":"Image"}</c> inside the template, <c>{"asset":"name","sub":"sprite"}</c>
/// in the template's own bundle (a packaged template: the packaged resource of that path; optionally
/// <c>"bundle":"ui/common.bytes"</c> for another loaded bundle), and
/// <c>{"resource":"Prefabs/x"}</c> in the packaged resources; and for a class or struct marked serializable, an object
/// whose members name its fields (public ones and those marked <see cref="TemplateFieldAttribute"/>), set in the order
/// written, the rest keeping the type's defaults. A value that does not fit throws <see cref="FormatException"/>.
/// </summary>
internal static class TemplateValues
{
    public static object? Convert(JsonElement v, Type type, TemplateContext context)
    {
        // Must run before the Nullable wrapper is removed, because afterwards an int? could not be
        // told from an int. JSON null gives null for an int? or a class, and throws for a plain
        // int.
        if (v.ValueKind == JsonValueKind.Null)
            return !type.IsValueType || Nullable.GetUnderlyingType(type) != null ? null : throw new FormatException($"null for a {type.Name}");
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Object is the engine's own base class here, not System.Object; with the latter this test
        // would catch every type and nothing below would run.
        if (typeof(Object).IsAssignableFrom(type)) return Reference(v, type, context);
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException("expected a text");
        if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormatException("expected true or false");
        if (type.IsEnum) return Enum(v, type);
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(uint)) return v.GetUInt32();
        if (type == typeof(short)) return v.GetInt16();
        if (type == typeof(byte)) return v.GetByte();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type == typeof(Vector2)) { var f = Floats(v, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(v, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(v, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Rect)) { var f = Floats(v, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return Rotation(v);
        if (type == typeof(Color)) return ColorValue(v);
        if (type == typeof(Color32)) return Color32Value(v);
        // Only the short forms stop here. A curve or gradient written as a JSON object falls
        // through to the record branch near the end, so these tests must stay ahead of it.
        if (type == typeof(MinMaxCurve) && v.ValueKind != JsonValueKind.Object) return CurveRange(v);
        if (type == typeof(MinMaxGradient) && v.ValueKind != JsonValueKind.Object) return new MinMaxGradient(ColorValue(v));
        // The cast holds because ArrayValue creates an array of exactly the element type it is
        // given. Each key passes through Convert like any other element.
        if (type == typeof(AnimationCurve)) return new AnimationCurve((CurveKey[])ArrayValue(v, typeof(CurveKey), context));
        // Jagged arrays work through recursion, since int[][] has rank 1 and the element type
        // int[]. A rectangular int[,] has rank 2 and reaches the final throw.
        if (type.IsArray && type.GetArrayRank() == 1) return ArrayValue(v, type.GetElementType()!, context);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ListValue(v, type, context);
        if (ReadOnlyElement(type) is { } element) return ArrayValue(v, element, context);
        if (v.ValueKind == JsonValueKind.Object && IsRecord(type)) return Record(v, type, context);
        throw new FormatException($"values of type {type.Name} cannot be set from a template");
    }

    /// <summary>A type a template writes as an object of its fields: serializable, and a struct or a class that can be made empty.</summary>
    internal static bool IsRecord(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), false) && (type.IsValueType || (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null));

    /// <summary>The element of a read-only list or sequence interface an array can stand for, or null.</summary>
    internal static Type? ReadOnlyElement(Type type) =>
        type.IsInterface && type.IsGenericType && Array.IndexOf(ArrayInterfaces, type.GetGenericTypeDefinition()) >= 0 ? type.GetGenericArguments()[0] : null;

    // Named rather than found by making the array type, which native builds cannot do for any element type.
    private static readonly Type[] ArrayInterfaces = [typeof(IEnumerable<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlyList<>)];

    private static object Record(JsonElement v, Type type, TemplateContext context)
    {
        // A struct is boxed here, so its members are set on the box that is returned.
        var record = Activator.CreateInstance(type) ?? throw new FormatException($"{type.Name} cannot be made");
        // An empty object leaves the new instance as its constructor made it. A repeated name is
        // set once per occurrence, in order.
        foreach (var property in v.EnumerateObject())
        {
            // A misspelt name fails the load instead of being skipped. This lookup is outside the
            // try, so the message gets a prefix only from an enclosing record.
            var member = TemplateMembers.Find(type, property.Name) ?? throw new FormatException($"{type.Name} has no field \"{property.Name}\"");
            // The JSON getters throw InvalidOperationException for the wrong kind of value and
            // FormatException for a number out of range, so both are caught, along with what a
            // setter may raise.
            try { member.Set(record, Convert(property.Value, member.ValueType, context)); }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or OverflowException or TargetInvocationException)
            {
                // Each record level puts its property name in front, so a bad text in field b of a
                // record in field a reads "a: b: expected a text". A setter's own error is
                // unwrapped first, as the reflection wrapper's message says nothing useful.
                throw new FormatException($"{property.Name}: {(e is TargetInvocationException { InnerException: { } inner } ? inner : e).Message}", e);
            }
        }
        return record;
    }

    private static MinMaxCurve CurveRange(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return new MinMaxCurve(v.GetSingle());
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected a number, [min, max] or an object of the curve's fields");
        var range = Floats(v, 2);
        return new MinMaxCurve(range[0], range[1]);
    }

    private static object Enum(JsonElement v, Type type)
    {
        // A number skips the IsDefined test below, so a combination of flags without a name of its
        // own can be written this way.
        if (v.ValueKind == JsonValueKind.Number) return System.Enum.ToObject(type, v.GetInt64());
        var name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"expected a {type.Name} name");
        // TryParse also accepts digits and comma lists in a text, so IsDefined is needed to refuse
        // results that are not a declared value. Names are case-sensitive.
        return System.Enum.TryParse(type, name, ignoreCase: false, out var value) && System.Enum.IsDefined(type, value!)
            ? value! : throw new FormatException($"\"{name}\" is no {type.Name}");
    }

    private static float[] Floats(JsonElement v, int count)
    {
        // The exact length is checked first, so callers can index the result up to count - 1
        // without tests of their own.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new FormatException($"expected {count} numbers");
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = v[i].GetSingle();
        return result;
    }

    private static Quaternion Rotation(JsonElement v)
    {
        // Three numbers are Euler angles; any other shape goes on to Floats, which insists on
        // four.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3) { var e = Floats(v, 3); return Angles.ToQuaternion(new Vector3(e[0], e[1], e[2])); }
        var q = Floats(v, 4);
        // Scales the four numbers to unit length, so rounded values still give a pure rotation:
        // [0, 0, 0, 2] becomes (0, 0, 0, 1).
        return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
    }

    private static Color ColorValue(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String) { var c = Hex(v.GetString()!); return new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f); }
        // Array components are used as written, without division by 255, and three of them get an
        // alpha of 1. Only the hex form is scaled: "#FF8000" gives 1, about 0.502, 0 and 1.
        var f = v.GetArrayLength() == 3 ? [.. Floats(v, 3), 1f] : Floats(v, 4);
        return new Color(f[0], f[1], f[2], f[3]);
    }

    private static Color32 Color32Value(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String) return Hex(v.GetString()!);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4) throw new FormatException("expected 4 bytes or \"#RRGGBBAA\"");
        // Components are whole numbers from 0 to 255, unlike the array form of Color; GetByte
        // throws on 256 or 0.5.
        return new Color32(v[0].GetByte(), v[1].GetByte(), v[2].GetByte(), v[3].GetByte());
    }

    private static Color32 Hex(string text)
    {
        // The lengths include the '#', leaving 6 or 8 digits, which always fit a uint.
        // AllowHexSpecifier admits no sign, spaces or "0x".
        if (text.Length is not (7 or 9) || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n))
            throw new FormatException($"\"{text}\" is not #RRGGBB or #RRGGBBAA");
        // Makes room for an opaque alpha so both forms unpack alike: "#FF8000" parses to
        // 0x00FF8000 and becomes 0xFF8000FF.
        if (text.Length == 7) n = (n << 8) | 0xFF;
        return new Color32((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
    }

    [UnconditionalSuppressMessage("AotAnalysis", "IL3050", Justification =
        "An element type comes from a settable field or property, whose setter keeps an array of it: the native build has that array type.")]
    private static Array ArrayValue(JsonElement v, Type element, TemplateContext context)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected an array");
        var result = Array.CreateInstance(element, v.GetArrayLength());
        int i = 0;
        // The array has the real element type, so it can be assigned to the member directly. A
        // JSON null among int elements throws in Convert, while an empty JSON array gives an array
        // of length zero.
        foreach (var item in v.EnumerateArray()) result.SetValue(Convert(item, element, context), i++);
        return result;
    }

    private static IList ListValue(JsonElement v, Type listType, TemplateContext context)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected an array");
        var element = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        // The element type is known only at run time, so items are added through the non-generic
        // IList, which unboxes them into the typed list.
        foreach (var item in v.EnumerateArray()) list.Add(Convert(item, element, context));
        return list;
    }

    private static Object? Reference(JsonElement v, Type type, TemplateContext context)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException("expected a reference object");
        // The keys are tried in the order object, resource, asset, and the first one present
        // decides; "sub" has no effect on an object reference.
        if (v.TryGetProperty("object", out var path)) return ObjectReference(path.GetString() ?? "", v, type, context);
        string? sub = v.TryGetProperty("sub", out var s) ? s.GetString() : null;
        if (v.TryGetProperty("resource", out var resource)) return Pick(PackagedResources.LoadAll(resource.GetString() ?? "", type), sub, type, "resource " + resource);
        if (!v.TryGetProperty("asset", out var asset)) throw new FormatException("a reference needs \"object\", \"asset\" or \"resource\"");
        var name = asset.GetString() ?? "";
        // An explicit bundle is tested before the packaged case, so a packaged template can still
        // name an asset in a loaded bundle.
        if (v.TryGetProperty("bundle", out var bundleName))
        {
            var bundle = AssetBundle.FindLoaded(bundleName.GetString() ?? "");
            if (bundle == null) throw new FormatException($"bundle \"{bundleName}\" is not loaded");
            return Pick(bundle.LoadAssetWithSubAssets(name, type), sub, type, $"asset \"{name}\" of bundle \"{bundleName}\"");
        }
        if (context.Template.IsPackaged) return Pick(PackagedResources.LoadAll(name, type), sub, type, "resource " + name);
        var owner = context.Template.Owner;
        if (owner == null) throw new FormatException($"the template's bundle is unloaded, so \"{name}\" cannot be found");
        return Pick(owner!.LoadAssetWithSubAssets(name, type), sub, type, $"asset \"{name}\" of bundle \"{owner.Name}\"");
    }

    private static Object Pick(Object[] found, string? sub, Type type, string what)
    {
        // Without a sub name the first result is taken; with one, the first whose name matches
        // exactly. No match throws, so a missing asset never turns into a silent null.
        var match = sub == null ? found.FirstOrDefault() : found.FirstOrDefault(o => o.Name == sub);
        if (match == null) throw new FormatException($"{what}{(sub == null ? "" : " sub-asset \"" + sub + "\"")} has no {type.Name}");
        return match;
    }

    private static Object ObjectReference(string path, JsonElement v, Type type, TemplateContext context)
    {
        if (!context.ObjectsByPath.TryGetValue(path, out var target)) throw new FormatException($"no object at \"{path}\" in the template");
        // The object itself is the answer only when the member can hold it and no component is
        // named.
        if (type.IsInstanceOfType(target) && !v.TryGetProperty("component", out _)) return target;
        // Without a "component" key the member's own type is searched for, so a member of type
        // Image needs only the object's path.
        var componentType = v.TryGetProperty("component", out var c)
            ? TemplateComponentTypes.Find(c.GetString() ?? "") ?? throw new FormatException($"unknown component type \"{c}\"")
            : type;
        var component = target.GetComponent(componentType);
        if (component == null) throw new FormatException($"\"{path}\" has no {componentType.Name}");
        // A named component can exist on the object and still not suit the member, so its type is
        // checked before it is returned.
        return type.IsInstanceOfType(component) ? component : throw new FormatException($"{componentType.Name} is not a {type.Name}");
    }
}
