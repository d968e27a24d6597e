using System.Reflection;
using scenelib;
using ScriptBinding;
using ScriptRuntime;
using ScriptRuntime.Loading;

// Lists what reflection sees of our types and what the delegate factory makes, one line each, in a fixed order: the
// JIT build and the native build of this program must print the same lines (scripts/native-check.sh compares them).
// A difference is a member, constructor or delegate road that the native compiler left out.

const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
Type[] engineBases = [typeof(Component), typeof(scenelib.Object), typeof(object)];

// Components (what templates and scripts create and fill) and serializable records (what template values fill).
foreach (var assembly in new[] { typeof(Component).Assembly, typeof(LuaVm).Assembly, typeof(LuaBinder).Assembly })
    foreach (var type in assembly.GetTypes().Where(IsChecked).OrderBy(t => t.FullName, StringComparer.Ordinal))
        Console.WriteLine($"type {type.FullName} {Construction(type)}: {string.Join(",", Members(type))}");

// Every delegate type, made from one function twice (the second through the adapter the first cached), and with a self table.
using var loader = new ScriptFileLoader();
using var vm = new LuaVm(loader);
LuaBinder.Bind(vm);
DelegateFactory.Init();
vm.Start();
vm.DoString("f = function() end self = {}", "=check");
foreach (var type in DelegateFactory.Types.OrderBy(t => t.FullName, StringComparer.Ordinal))
    Console.WriteLine($"delegate {type.FullName}: {MadeAndShared(type)}");
return 0;

bool IsChecked(Type t) => !t.ContainsGenericParameters && !t.IsAbstract &&
    (typeof(Component).IsAssignableFrom(t) || (t.IsClass && t.IsDefined(typeof(SerializableAttribute), false)));

string Construction(Type t)
{
    if (t.GetConstructor(Type.EmptyTypes) == null) return "without a parameterless constructor";
    try { return Activator.CreateInstance(t) != null ? "made" : "null"; }
    catch (Exception e) { return "not made: " + (e.InnerException ?? e).GetType().Name; }
}

IEnumerable<string> Members(Type type)
{
    var names = new List<string>();
    for (var t = type; t != null && Array.IndexOf(engineBases, t) < 0; t = t.BaseType)
        names.AddRange(t.GetFields(Declared).Select(f => f.Name).Concat(t.GetProperties(Declared).Select(p => p.Name)));
    return names.Order(StringComparer.Ordinal);
}

string MadeAndShared(Type type)
{
    LuaFunctionRef Function() => (LuaFunctionRef)vm.Evaluate("return f")!;
    LuaTableRef Self() => (LuaTableRef)vm.Evaluate("return self")!;
    try
    {
        var first = DelegateFactory.CreateDelegate(type, Function());
        var second = DelegateFactory.CreateDelegate(type, Function());
        var withSelf = DelegateFactory.CreateDelegate(type, Function(), Self());
        var withSelfAgain = DelegateFactory.CreateDelegate(type, Function(), Self());
        bool shared = ReferenceEquals(first.Target, second.Target) && ReferenceEquals(withSelf.Target, withSelfAgain.Target);
        bool typed = second.GetType() == type && withSelfAgain.GetType() == type;
        return $"{(shared ? "shared" : "not shared")}, {(typed ? "typed" : "mistyped")}, {second.Method.Name}, {withSelfAgain.Method.Name}";
    }
    catch (Exception e) { return "failed: " + e.GetType().Name + ": " + e.Message; }
}
