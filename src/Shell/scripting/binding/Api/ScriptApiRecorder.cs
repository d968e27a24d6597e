using System.Numerics;
using System.Reflection;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding;

/// <summary>
/// Describes the script API from the binding itself: runs the whole registration on a state while watching it, with
/// the class tables that are made on first need opened too, and keeps every table and member the state is told of,
/// with the call forms and kinds the class builder adds. The result is the reference a game developer reads.
/// </summary>
public sealed class ScriptApiRecorder : IRegistrationObserver
{
    private static readonly MethodInfo DelegateConstructor = typeof(LuaBinder).GetMethod(nameof(LuaBinder.Constructor))!;

    private readonly LuaVm _vm;
    private readonly Dictionary<string, TableBuilder> _tables = new(StringComparer.Ordinal);
    private readonly List<TableBuilder> _order = new();
    private readonly Stack<TableBuilder> _open = new();
    private readonly List<string> _preloads = new();
    private string? _requiring;

    private ScriptApiRecorder(LuaVm vm) => _vm = vm;

    /// <summary>Binds the whole script API into <paramref name="vm"/> (a fresh state) and returns its tables in registration order.</summary>
    public static IReadOnlyList<ScriptApiTable> Record(LuaVm vm)
    {
        var recorder = new ScriptApiRecorder(vm);
        vm.RegistrationObserver = recorder;
        try
        {
            LuaBinder.Bind(vm);
            foreach (var name in recorder._preloads.ToArray())
            {
                recorder._requiring = name;
                vm.DoString($"require '{name}'", "=script-api");
            }
        }
        finally
        {
            vm.RegistrationObserver = null;
        }
        return recorder.Finish();
    }

    // ---- what the state is told ----

    void IRegistrationObserver.TableOpened(string fullName, RegisteredTableKind kind, Type? type, Type? baseType)
    {
        if (!_tables.TryGetValue(fullName, out var table))
        {
            _tables[fullName] = table = new TableBuilder(fullName);
            _order.Add(table);
        }
        if (kind != RegisteredTableKind.Module)
        {
            // A static host class has no instances either: to scripts it is a library of functions and variables.
            if (type is { IsAbstract: true, IsSealed: true }) kind = RegisteredTableKind.StaticLibrary;
            (table.Kind, table.BaseType) = (kind, baseType);
            table.RequireName ??= _requiring;
        }
        _open.Push(table);
    }

    void IRegistrationObserver.TableClosed() => _open.Pop();

    void IRegistrationObserver.FunctionBound(string name, ScriptCallback callback)
    {
        var method = callback.Method;
        if (method.IsGenericMethod && method.GetGenericMethodDefinition() == DelegateConstructor)
            Current.Delegates[name] = method.GetGenericArguments()[0];
        else
            Current.Functions[name] = new FunctionBuilder();
    }

    void IRegistrationObserver.VariableBound(string name, bool readable, bool writable) =>
        Current.Variables[name] = new VariableBuilder { Readable = readable, Writable = writable };

    void IRegistrationObserver.PreloadRegistered(string name, Type type) => _preloads.Add(name);

    // ---- what the class builder adds ----

    /// <summary>The forms of the function just bound, as its binding file writes them.</summary>
    internal void Describe(string function, Forms forms)
    {
        var f = Current.Functions[function];
        (f.IsMethod, f.IsWritten) = (forms.IsMethod, true);
        foreach (var form in forms.Parse()) f.Forms.Add(_ => form);
    }

    /// <summary>
    /// The one form of a function just bound with typed arguments: the kinds of <paramref name="arguments"/>, named as
    /// the parameters of <paramref name="call"/> (after the object, for a method), and <paramref name="result"/>.
    /// </summary>
    internal void Describe(string function, bool isMethod, Delegate? call, Type? result, Type[] arguments)
    {
        var f = Current.Functions[function];
        f.IsMethod = isMethod;
        var names = call?.Method.GetParameters().Select(p => p.Name).ToArray() ?? [];
        if (names.Length == arguments.Length + 1) names = names[1..];
        f.Forms.Add(kind => new ScriptApiForm(
            arguments.Select((a, i) => new ScriptApiForm.Parameter(i < names.Length && names[i] is { Length: > 0 } n && n != "_" ? n : $"arg{i + 1}", kind(a))).ToList(),
            result == null ? null : kind(result)));
    }

    internal void DescribeVariable(string name, Type type, bool isStatic)
    {
        var v = Current.Variables[name];
        (v.Type, v.IsStatic) = (type, isStatic);
    }

    internal void DescribeEnumValue(string name, long value) => Current.EnumValues.Add((name, value));

    private TableBuilder Current => _open.Peek();

    // ---- the result ----

    private IReadOnlyList<ScriptApiTable> Finish()
    {
        var delegateNames = _order.SelectMany(t => t.Delegates.Select(d => (Type: d.Value, Name: t.FullName + "." + d.Key)))
            .GroupBy(d => d.Type).ToDictionary(g => g.Key, g => g.First().Name);
        string Kind(Type type) => KindOf(type, delegateNames);
        var tables = _order.Select(t => new ScriptApiTable(
            t.FullName,
            t.Kind,
            t.BaseType == null || t.Kind == RegisteredTableKind.Enum ? null : Kind(t.BaseType),
            t.RequireName,
            t.Functions.Select(f => new ScriptApiFunction(f.Key, f.Value.IsMethod, f.Value.Forms.Select(form => form(Kind)).ToList())).ToList(),
            t.Variables.Select(v => new ScriptApiVariable(v.Key, v.Value.Type == null ? "any" : Kind(v.Value.Type), v.Value.Readable, v.Value.Writable, v.Value.IsStatic)).ToList(),
            t.EnumValues,
            t.Delegates.Select(d => new ScriptApiDelegate(d.Key, CallOf(d.Value, Kind))).ToList())).ToList();
        var undescribed = tables.SelectMany(t => t.Functions.Where(f => f.Forms.Count == 0).Select(f => t.FullName + "." + f.Name)).ToList();
        if (undescribed.Count > 0) throw new InvalidOperationException("functions bound without their call forms: " + string.Join(", ", undescribed));
        CheckWrittenKinds(tables, _order.SelectMany(t => t.Functions.Where(f => f.Value.IsWritten).Select(f => (t.FullName, f.Key))).ToHashSet());
        return tables;
    }

    /// <summary>What the script function behind a delegate of <paramref name="type"/> is called with and returns.</summary>
    private static ScriptApiForm CallOf(Type type, Func<Type, string> kind)
    {
        var invoke = type.GetMethod("Invoke")!;
        return new ScriptApiForm(
            invoke.GetParameters().Select((p, i) => new ScriptApiForm.Parameter(p.Name is { Length: > 0 } n ? n : $"arg{i + 1}", kind(p.ParameterType))).ToList(),
            invoke.ReturnType == typeof(void) ? null : kind(invoke.ReturnType));
    }

    /// <summary>The kind scripts pass or receive for a host type: a Lua type, a value type of the runtime, or a registered name.</summary>
    private string KindOf(Type type, Dictionary<Type, string> delegateNames)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        // A host type is passed as the name of its class.
        if (type == typeof(string) || type == typeof(Type)) return "string";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(float)) return "float";
        if (type == typeof(double)) return "number";
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr)) return "int";
        if (type == typeof(LuaFunctionRef)) return "function";
        if (type == typeof(LuaTableRef)) return "table";
        if (type == typeof(object)) return "any";
        if (type == typeof(scenelib.Object)) return "Object";
        if (type == typeof(Enum)) return "enum";
        if (type == typeof(byte[])) return "byte string";
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color)) return type.Name;
        if (type.IsArray) return KindOf(type.GetElementType()!, delegateNames) + "[]";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return KindOf(type.GetGenericArguments()[0], delegateNames) + " list";
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var definition && (definition == typeof(Dictionary<,>) || definition == typeof(IReadOnlyDictionary<,>)))
            return $"dictionary of {KindOf(type.GetGenericArguments()[0], delegateNames)} to {KindOf(type.GetGenericArguments()[1], delegateNames)}";
        if (delegateNames.TryGetValue(type, out var made)) return made;
        if (_vm.IsRegistered(type)) return _vm.ScriptNameOf(type);
        return (type.FullName ?? type.Name).Replace('+', '.');
    }

    /// <summary>
    /// The kinds the binding files write by hand must be kinds this reference names or host types, so a typo cannot
    /// reach it; <paramref name="written"/> are the functions whose forms are written by hand.
    /// </summary>
    private static void CheckWrittenKinds(List<ScriptApiTable> tables, HashSet<(string Table, string Function)> written)
    {
        var known = new HashSet<string>(StringComparer.Ordinal)
        {
            "string", "bool", "int", "float", "number", "function", "table", "any", "nil", "byte string",
            "Vector2", "Vector3", "Vector4", "Quaternion", "Color", "Object", "enum",
        };
        foreach (var t in tables)
        {
            known.Add(t.FullName);
            known.Add(t.FullName[(t.FullName.LastIndexOf('.') + 1)..]);
            foreach (var d in t.Delegates)
            {
                known.Add(t.FullName + "." + d.Name);
                known.Add(d.Name);
            }
        }
        var unknown = tables.SelectMany(t => t.Functions.Where(f => written.Contains((t.FullName, f.Name))).SelectMany(f => f.Forms.SelectMany(form =>
                form.Parameters.Select(p => p.Kind).Append(form.Result ?? "nil")
                    .SelectMany(k => k.Split('|', ','))
                    .SelectMany(k => Elements(k.Trim()))
                    .Where(k => !known.Contains(k) && !IsHostType(k))
                    .Select(k => $"{t.FullName}.{f.Name}: \"{k}\"")))).Distinct().ToList();
        if (unknown.Count > 0) throw new InvalidOperationException("call forms name kinds the script API does not have: " + string.Join(", ", unknown));
    }

    private static bool IsHostType(string name) => AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetType(name) != null);

    /// <summary>The element kinds of an array ("int[]"), list ("int list") or dictionary ("dictionary of string to int") kind; the kind itself otherwise.</summary>
    private static IEnumerable<string> Elements(string kind)
    {
        if (kind.EndsWith("[]", StringComparison.Ordinal)) return Elements(kind[..^2]);
        if (kind.EndsWith(" list", StringComparison.Ordinal)) return Elements(kind[..^5]);
        if (kind.StartsWith("dictionary of ", StringComparison.Ordinal) && kind.IndexOf(" to ", StringComparison.Ordinal) is var to and > 0)
            return Elements(kind["dictionary of ".Length..to]).Concat(Elements(kind[(to + 4)..]));
        return [kind];
    }

    private sealed class TableBuilder(string fullName)
    {
        public string FullName { get; } = fullName;
        public RegisteredTableKind Kind { get; set; } = RegisteredTableKind.Module;
        public Type? BaseType { get; set; }
        public string? RequireName { get; set; }
        public Dictionary<string, FunctionBuilder> Functions { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, VariableBuilder> Variables { get; } = new(StringComparer.Ordinal);
        public List<(string Name, long Value)> EnumValues { get; } = new();
        public Dictionary<string, Type> Delegates { get; } = new(StringComparer.Ordinal);
    }

    private sealed class FunctionBuilder
    {
        public bool IsMethod { get; set; }
        public bool IsWritten { get; set; }
        public List<Func<Func<Type, string>, ScriptApiForm>> Forms { get; } = new();
    }

    private sealed class VariableBuilder
    {
        public bool Readable { get; init; }
        public bool Writable { get; init; }
        public Type? Type { get; set; }
        public bool IsStatic { get; set; }
    }
}
