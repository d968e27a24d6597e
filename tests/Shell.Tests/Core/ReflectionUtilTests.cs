/*
 * Covers ReflectionUtil: creating instances, finding types by name or base, converting loose
 * values, and fetching members and delegates. The nested Fruit, Access and Pair types are what it
 * reflects on. The tests name their members in plain strings, so renaming one breaks tests without
 * a compile error. The class stays outside the process-state collection, and the one test that
 * changes the current culture puts it back.
 */
using System.Globalization;
using Framework.Utils;

namespace Shell.Tests.Core;

public sealed class ReflectionUtilTests
{
    public enum Fruit { Apple = 1, Pear = 2 }

    [Flags]
    public enum Access { None = 0, Read = 1, Write = 2 }

    /// <summary>
    /// Each member serves a lookup: two constructors for creation with and without arguments, a
    /// private field behind a public property, and an overloaded Over that a search by name alone
    /// cannot settle.
    /// </summary>
    public sealed class Pair
    {
        public Pair() { }
        public Pair(string left, int right) { Left = left; Right = right; }
        public string Left = "";
        public int Right;
        private int _hidden = 3;
        public int Hidden => _hidden;
        public int Twice(int x) => 2 * x;
        public void Over(int x) { }
        public void Over(string x) { }
    }

    [Fact]
    public void Creates_instances_and_names_a_missing_type()
    {
        Assert.IsType<Pair>(ReflectionUtil.CreateInstance(typeof(Pair)));
        var made = (Pair)ReflectionUtil.CreateInstance(typeof(Pair), ["left", 9]);
        Assert.Equal(("left", 9), (made.Left, made.Right));

        // Both overloads must report a null type with this exact message, so changing its text
        // breaks the test.
        Assert.Equal("反射不到传进来的类Type", Assert.Throws<NullReferenceException>(() => ReflectionUtil.CreateInstance(null)).Message);
        Assert.Equal("反射不到传进来的类Type", Assert.Throws<NullReferenceException>(() => ReflectionUtil.CreateInstance(null, [])).Message);
    }

    /// <summary>
    /// The names vary in how much they say about the module. A bare name such as
    /// System.Xml.XmlDocument carries none and has to be searched for among loaded modules, while
    /// the dictionary's name states the module of the outer type and of each argument.
    /// </summary>
    public static TheoryData<string, Type> KnownNames => new()
    {
        { typeof(Pair).FullName!, typeof(Pair) },                                    // the test module, loaded
        { "Framework.Utils.StringJoiner", typeof(StringJoiner) },                     // the application's own module
        { "System.Int32", typeof(int) },                                              // the core library
        { typeof(List<int>).FullName!, typeof(List<int>) },                           // qualified generic argument
        { typeof(Dictionary<string, Pair>).AssemblyQualifiedName!, typeof(Dictionary<string, Pair>) },
        { "System.Xml.XmlDocument", typeof(System.Xml.XmlDocument) },                 // another loaded module
    };

    [Theory]
    [MemberData(nameof(KnownNames))]
    public void Finds_types_by_full_name(string name, Type expected) =>
        Assert.Equal(expected, ReflectionUtil.FindType(name));

    [Fact]
    public void An_empty_name_finds_nothing()
    {
        // An empty or null name counts as no request and gives null, whereas a name that cannot be
        // resolved throws.
        Assert.Null(ReflectionUtil.FindType(""));
        Assert.Null(ReflectionUtil.FindType(null));
    }

    /// <summary>
    /// The runtime rejects these names in different ways, for instance when a module name does not
    /// parse, when Dictionary gets one argument instead of two, or when Nullable is given a class.
    /// FindType must turn each case into one TypeLoadException that quotes the name as it was
    /// passed in.
    /// </summary>
    [Theory]
    [InlineData("No.Such.Type")]
    [InlineData("A,B,C")]                                           // module names that do not parse
    [InlineData("Some.Type, Bad=Module=Name")]
    [InlineData("A, B, Culture=nowhere")]
    [InlineData("System.Collections.Generic.List`1[[A,B,C]]")]    // ... also of a generic argument
    [InlineData("List`1[[")]
    [InlineData("System.Nullable`1[System.String]")]                // generic arguments the type cannot take
    [InlineData("System.Collections.Generic.Dictionary`2[System.String]")]
    [InlineData("System.Collections.Generic.List`1[System.Int32, System.Int32]")]
    [InlineData("System.Collections.Generic.List`1[System.Void]")]
    [InlineData("System.Collections.Generic.List`1[System.Span`1[System.Int32]]")]
    public void A_name_that_names_no_type_fails_with_the_type_load_error(string name) =>
        Assert.Equal($"Unable to find type {name}.", Assert.Throws<TypeLoadException>(() => ReflectionUtil.FindType(name)).Message);

    [Fact]
    public void Names_from_modules_that_are_not_loaded_are_not_loaded_to_find_them()
    {
        // This name is well formed, so the failure comes from the module not being loaded and not
        // from the syntax.
        var name = "Some.Type, Not.A.Loaded.Module, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
        Assert.Throws<TypeLoadException>(() => ReflectionUtil.FindType(name));
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Not.A.Loaded.Module");
    }

    [Fact]
    public void Finds_the_types_assignable_to_a_base()
    {
        // The base type counts as assignable to itself and is therefore in the result. Interfaces
        // work as a base too, as the generic call at the end shows.
        var found = ReflectionUtil.FindTypesWithBase(typeof(Framework.Pool.PooledClassObject));
        Assert.Contains(typeof(Framework.Pool.PooledClassObject), found);
        Assert.Contains(typeof(ClassObjPoolTests.Packet), found);
        Assert.DoesNotContain(typeof(Pair), found);
        Assert.Contains(typeof(Framework.Pool.ClassObjPoolBase), ReflectionUtil.FindTypesWithBase<Framework.Pool.IObjectPool>());
    }

    /// <summary>
    /// The bool is the expected success, and a failed conversion must leave null in the out value.
    /// Enum names match by case, so "Pear" converts and "pear" does not, while the numeric text "2"
    /// also gives Pear.
    /// </summary>
    public static TheoryData<object?, Type, bool, object?> Conversions => new()
    {
        { "Pear", typeof(Fruit), true, Fruit.Pear },
        { "2", typeof(Fruit), true, Fruit.Pear },
        { "Read, Write", typeof(Access), true, Access.Read | Access.Write },
        { "pear", typeof(Fruit), false, null },
        { "42", typeof(int), true, 42 },
        { "forty", typeof(int), false, null },
        { 1, typeof(bool), true, true },
        { null, typeof(int), false, null },
        { "x", typeof(Pair), false, null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Converts_loose_values(object? raw, Type type, bool ok, object? expected)
    {
        Assert.Equal(ok, ReflectionUtil.TryConvertValue(raw, type, out var converted));
        Assert.Equal(expected, converted);
    }

    [Theory]
    [InlineData("en-US", 3.5, "3.5")]
    [InlineData("de-DE", 3.5, "3,5")]
    [InlineData("de-DE", "2,5", 2.5)]
    public void Converts_numbers_and_texts_in_the_current_locale(string culture, object raw, object expected)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // The type of the expected value selects the target: 3.5 is converted to a string,
            // "2,5" to a double. Both directions follow the culture set above, so the same number
            // gives "3.5" or "3,5".
            Assert.True(ReflectionUtil.TryConvertValue(raw, expected.GetType(), out var converted));
            Assert.Equal(expected, converted);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Fetches_members_by_name()
    {
        var t = typeof(Pair);
        Assert.True(ReflectionUtil.IsEnum(typeof(Fruit)));
        Assert.Equal(typeof(object), ReflectionUtil.GetBaseType(t));
        Assert.NotNull(ReflectionUtil.GetPublicField(t, "Left"));
        Assert.Null(ReflectionUtil.GetPublicField(t, "_hidden"));
        Assert.NotNull(ReflectionUtil.GetPrivateField(t, "_hidden"));
        Assert.NotNull(ReflectionUtil.GetPublicProperty(t, "Hidden"));
        // Over has an int and a string version, and the name alone cannot choose between them, so
        // the lookup throws instead of picking one.
        Assert.Throws<System.Reflection.AmbiguousMatchException>(() => ReflectionUtil.GetPublicMethod(t, "Over"));
        // The delegate is bound to the given Pair, so the call passes only x: 2 * 7 = 14.
        var twice = (Func<int, int>)ReflectionUtil.CreateDelegate(typeof(Func<int, int>), new Pair(), ReflectionUtil.GetPublicMethod(t, "Twice")!);
        Assert.Equal(14, twice(7));
        Assert.Throws<NullReferenceException>(() => ReflectionUtil.IsEnum(null!));
    }
}
