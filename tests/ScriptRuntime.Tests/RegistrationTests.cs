/*
 * Registers small C# classes, an enumeration and a static library with a script state, then checks
 * what scripts can see, call and assign. Zoo() builds the common setup; openings and closings nest
 * like brackets, and members bind into whatever is open at the time. A callback reads its
 * arguments from index 1 and returns the number of results it pushed. Several tests look members
 * up many times before changing them, since found members are remembered and a change must still
 * take effect. The last part covers classes that are registered only on require or on their first
 * push.
 */
using ScriptRuntime;

public class RegistrationTests
{
    /// <summary>
    /// Speak is virtual, so one binding on Animal serves derived objects too. Population is static
    /// and therefore shared by all states in the process: what a script assigns outlives the state
    /// it ran in.
    /// </summary>
    private class Animal
    {
        public string Name = "animal";
        public static int Population = 3;
        public virtual string Speak() => "...";
    }

    private sealed class Dog : Animal
    {
        public override string Speak() => "woof";
        public string Fetch() => "stick";
    }

    /// <summary>
    /// The values leave a gap, so converting 7 to Angry works only by value, not by position.
    /// </summary>
    private enum Mood { Calm = 1, Angry = 7 }

    private sealed class Deferred { }

    private static void RegisterAnimal(LuaVm vm)
    {
        vm.OpenClass(typeof(Animal), null);
        vm.BindFunction("Speak", s => { s.Push(s.CheckObject<Animal>(1)!.Speak()); return 1; });
        vm.BindFunction("New", s => { s.PushObject(new Animal()); return 1; });
        // A getter receives the object at index 1; a setter also finds the new value at index 2,
        // and this holds for the static Population below as well. Passing null as the setter makes
        // a variable read-only, as with Kind.
        vm.BindVar("Name",
            s => { s.Push((s.CheckObject<Animal>(1) ?? throw ScriptErrors.IndexNil("Name")).Name); return 1; },
            s => { s.CheckObject<Animal>(1)!.Name = s.CheckString(2)!; return 0; });
        vm.BindVar("Population", s => { s.Push(Animal.Population); return 1; }, s => { Animal.Population = s.CheckInt(2); return 0; });
        vm.BindVar("Kind", s => { s.Push("mammal"); return 1; }, null);
        vm.CloseClass();
    }

    private static TestState Zoo()
    {
        var t = new TestState();
        var vm = t.Vm;
        vm.OpenModule("Zoo");
        // The derived class first: its base's table is reserved and filled later.
        vm.OpenClass(typeof(Dog), typeof(Animal));
        vm.BindFunction("Fetch", s => { s.Push(s.CheckObject<Dog>(1)!.Fetch()); return 1; });
        vm.BindFunction("New", s => { s.PushObject(new Dog()); return 1; });
        vm.CloseClass();
        RegisterAnimal(vm);
        // The enumeration gets IntToEnum only because it is bound here like any other member,
        // whereas scripts can call ToInt on a value without a binding in this setup.
        vm.OpenEnum(typeof(Mood));
        vm.BindVar("Calm", s => { s.Push(Mood.Calm); return 1; }, null);
        vm.BindVar("Angry", s => { s.Push(Mood.Angry); return 1; }, null);
        vm.BindFunction("IntToEnum", s => { s.Push((Mood)s.CheckInt(1)); return 1; });
        vm.CloseEnum();
        vm.OpenStaticLib("Keeper");
        vm.BindFunction("Feed", s => { s.Push("fed " + s.CheckString(1)); return 1; });
        vm.BindConstant("Legs", 4);
        vm.BindConstant("Open", true);
        vm.CloseStaticLib();
        vm.CloseModule();
        return t;
    }

    [Fact]
    public void A_derived_class_registered_before_its_base_resolves_inherited_functions_and_variables()
    {
        using var t = Zoo();
        t.Vm.DoString("dog = Zoo.Dog.New()");
        // Speak is bound on Animal alone, yet gives "woof": the lookup climbs to the base's
        // binding and the C# virtual call then picks Dog's override.
        Assert.Equal("woof", t.Eval("return dog:Speak()"));
        Assert.Equal("stick", t.Eval("return dog:Fetch()"));
        Assert.Equal("animal", t.Eval("return dog.Name"));
        t.Vm.DoString("dog.Name = 'rex'");
        Assert.Equal("rex", t.Eval("return dog.Name"));
        Assert.Equal("mammal", t.Eval("return dog.Kind"));
        Assert.Equal(3.0, t.Eval("return Zoo.Dog.Population"));
        t.Vm.DoString("Zoo.Animal.Population = 9");
        Assert.Equal(9, Animal.Population);
        // Inheritance runs one way: an Animal does not see Fetch, and reading the missing member
        // gives nil instead of an error.
        Assert.Null(t.Eval("return Zoo.Animal.New().Fetch"));
        Assert.Equal(0, t.Vm.OpenTableCount);
        Assert.Equal(0, t.Vm.GetTop());
    }

    // What a lookup through a derived class found further up is remembered; each change below must still be seen.
    [Theory]
    [InlineData("Zoo.Animal.Speak = function() return 'replaced' end", "replaced")]
    [InlineData("Zoo.Dog.Speak = function() return 'shadowed' end", "shadowed")]
    [InlineData("rawset(Zoo.Animal, 'Speak', function() return 'raw' end)", "raw")]
    [InlineData("Zoo.Animal.Speak = nil", null)]
    public void Members_changed_after_a_lookup_through_a_derived_class_are_seen(string change, string? expected)
    {
        using var t = Zoo();
        // A hundred lookups first, so that Speak has been found through Dog and remembered before
        // the change. The rawset case matters because it bypasses metamethods, so the write itself
        // cannot announce the change.
        t.Vm.DoString("dog = Zoo.Dog.New() for i = 1, 100 do assert(dog:Speak() == 'woof') end");
        t.Vm.DoString(change);
        // Testing f before calling it lets the removed member come back as null instead of raising
        // an error.
        Assert.Equal(expected, t.Eval("local f = dog.Speak return f and f(dog)"));
    }

    [Fact]
    public void Members_the_host_registers_after_a_lookup_are_seen()
    {
        using var t = Zoo();
        t.Vm.DoString("dog = Zoo.Dog.New() for i = 1, 100 do assert(dog.Name == 'animal') end");
        // Dog had no Name of its own, so the loop found Animal's. The new getter on Dog is nearer
        // and must win from now on.
        Reopen(t, typeof(Dog), typeof(Animal), vm => vm.BindVar("Name", s => { s.Push("dog's own"); return 1; }, null));
        Assert.Equal("dog's own", t.Eval("return dog.Name"));
    }

    // Assignments remember the setter they found, on the object's own class or further up; a setter the host
    // registers later, on either class, must take over.
    [Fact]
    public void Setters_the_host_registers_after_assignments_are_used()
    {
        using var t = Zoo();
        // Both routes are remembered here: cat's setter is on its own class, dog's is one level
        // up. The new setters add a prefix, which shows which one ran: 'fido' must end as "dog
        // fido" and 'kit' as "animal kit".
        t.Vm.DoString("dog, cat = Zoo.Dog.New(), Zoo.Animal.New() for i = 1, 100 do dog.Name = 'rex' cat.Name = 'tom' end");
        Reopen(t, typeof(Dog), typeof(Animal), vm => vm.BindVar("Name", null, s => { s.CheckObject<Dog>(1)!.Name = "dog " + s.CheckString(2); return 0; }));
        Reopen(t, typeof(Animal), null, vm => vm.BindVar("Name", null, s => { s.CheckObject<Animal>(1)!.Name = "animal " + s.CheckString(2); return 0; }));
        t.Vm.DoString("for i = 1, 100 do dog.Name = 'fido' cat.Name = 'kit' end");
        // Read from the C# object rather than through the script getter, so the check rests on
        // what the setter stored.
        Assert.Equal("dog fido", ((Animal)t.Eval("return dog")!).Name);
        Assert.Equal("animal kit", ((Animal)t.Eval("return cat")!).Name);
    }

    /// <summary>Binds more members into a class of the zoo once scripts have run.</summary>
    private static void Reopen(TestState t, Type type, Type? baseType, Action<LuaVm> bind)
    {
        // Opening the module and class again enters the tables that already exist, so new bindings
        // join the old ones. Each opening needs its closing, in reverse order.
        t.Vm.OpenModule("Zoo");
        t.Vm.OpenClass(type, baseType);
        bind(t.Vm);
        t.Vm.CloseClass();
        t.Vm.CloseModule();
    }

    [Fact]
    public void Read_only_variables_and_unknown_fields_cannot_be_written()
    {
        using var t = Zoo();
        t.Vm.DoString("dog = Zoo.Dog.New()");
        Assert.Contains("Kind is read-only", t.ErrorOf("dog.Kind = 'bird'"));
        Assert.Contains("Calm is read-only", t.ErrorOf("Zoo.Mood.Calm = 3"));
        Assert.Contains("field or property Tail does not exist", t.ErrorOf("dog.Tail = 1"));
        // Unlike an object, which refuses unknown fields, a static library's table accepts new
        // functions from scripts.
        t.Vm.DoString("function Zoo.Keeper.Extra() return 1 end");
        Assert.Equal(1.0, t.Eval("return Zoo.Keeper.Extra()"));
    }

    [Fact]
    public void Host_objects_keep_their_identity_across_pushes()
    {
        using var t = Zoo();
        var dog = new Dog();
        t.With(("same", s => { s.PushObject(dog); return 1; }));
        // rawequal ignores any __eq metamethod, so it proves that repeated pushes give the very
        // same userdata. That is also what lets the object work as a table key below.
        Assert.Equal(true, t.Eval("return same() == same() and rawequal(same(), same())"));
        Assert.Equal(true, t.Eval("local seen = {} seen[same()] = 1 return seen[same()] == 1"));
        Assert.Equal("woof", t.Eval("return same():Speak()"));
    }

    [Fact]
    public void A_method_called_on_an_object_of_another_class_is_a_type_error()
    {
        using var t = Zoo();
        Assert.Contains("bad argument #1 to 'Fetch' (Zoo.Dog expected, got Zoo.Animal)", t.ErrorOf("local a = Zoo.Animal.New() Zoo.Dog.Fetch(a)"));
    }

    [Fact]
    public void Enumerations_bind_values_and_IntToEnum()
    {
        using var t = Zoo();
        // The two values come from separate pushes, so equality must follow the enumeration value.
        Assert.Equal(true, t.Eval("return Zoo.Mood.IntToEnum(7) == Zoo.Mood.Angry"));
        Assert.Equal(false, t.Eval("return Zoo.Mood.Calm == Zoo.Mood.Angry"));
        Assert.Equal(7.0, t.Eval("return Zoo.Mood.Angry:ToInt()"));
        Assert.Equal("Angry", t.Eval("return tostring(Zoo.Mood.Angry)"));
        Assert.Equal(Mood.Calm, t.Eval("return Zoo.Mood.Calm"));
    }

    [Fact]
    public void Static_libraries_hold_functions_and_constants()
    {
        using var t = Zoo();
        Assert.Equal("fed cat", t.Eval("return Zoo.Keeper.Feed('cat')"));
        Assert.Equal(4.0, t.Eval("return Zoo.Keeper.Legs"));
        Assert.Equal(true, t.Eval("return Zoo.Keeper.Open"));
    }

    [Fact]
    public void Modules_reenter_existing_tables_including_class_tables_that_hold_nested_types()
    {
        using var t = Zoo();
        t.Vm.OpenModule("Zoo");
        // Dog is a class table, not a plain module, and is entered all the same. The second check
        // makes sure that adding Helper left the class's own members working.
        t.Vm.OpenModule("Dog");
        t.Vm.BindFunction("Helper", s => { s.Push("nested"); return 1; });
        t.Vm.CloseModule();
        t.Vm.CloseModule();
        Assert.Equal("nested", t.Eval("return Zoo.Dog.Helper()"));
        Assert.Equal("woof", t.Eval("return Zoo.Dog.New():Speak()"));
    }

    [Fact]
    public void A_module_name_taken_by_another_value_fails_with_create_table_and_empties_the_stack()
    {
        using var t = new TestState();
        t.Vm.DoString("Taken = 5");
        t.Vm.OpenModule();
        // The module opened just before is still open when this one fails. The failure itself must
        // unwind it: no CloseModule() follows, yet the stack and the count of open tables are both
        // zero.
        var e = Assert.Throws<ScriptError>(() => t.Vm.OpenModule("Taken"));
        Assert.Equal("create table Taken fail", e.Message);
        Assert.Equal(0, t.Vm.GetTop());
        Assert.Equal(0, t.Vm.OpenTableCount);
    }

    [Fact]
    public void Classes_and_libraries_need_an_open_module()
    {
        using var t = new TestState();
        Assert.Contains("a module must be opened first", Assert.Throws<ScriptError>(() => t.Vm.OpenClass(typeof(Animal), null)).Message);
        Assert.Contains("a module must be opened first", Assert.Throws<ScriptError>(() => t.Vm.OpenStaticLib("Lib")).Message);
    }

    [Fact]
    public void Deferred_classes_register_on_require_or_on_their_first_push()
    {
        using var t = new TestState();
        // Counts the runs of the opener across both states below: 1 after the first, 2 after the
        // second, so it runs once in each state.
        int opened = 0;
        ScriptCallback opener = s =>
        {
            opened++;
            var vm = s.Vm;
            vm.OpenPreloadModule("scenelib");
            vm.OpenClass(typeof(Deferred), null, "Deferred");
            vm.BindFunction("Hello", x => { x.Push("hi"); return 1; });
            vm.CloseClass();
            // Closing with the class reference leaves the class table as the opener's single
            // result, which require hands to the script.
            vm.ClosePreloadModule(s, vm.GetClassReference(typeof(Deferred)));
            return 1;
        };
        t.Vm.OpenPreloadTable();
        t.Vm.RegisterPreloadOpener("scenelib.Deferred", opener, typeof(Deferred));
        // A second name for the same type. Once the class has been registered through the first
        // name, package.preload must hold nothing under this one.
        t.Vm.RegisterPreloadOpener("scenelib.Other", s => 0, typeof(Deferred));
        t.Vm.ClosePreloadTable();
        Assert.Null(t.Eval("return scenelib"));
        Assert.Equal(true, t.Eval("return require('scenelib.Deferred') == scenelib.Deferred and require('scenelib.Deferred') == scenelib.Deferred"));
        Assert.Null(t.Eval("return package.preload['scenelib.Other']"));
        Assert.Equal(1, opened);

        using var fresh = new TestState();
        fresh.Vm.OpenPreloadTable();
        fresh.Vm.RegisterPreloadOpener("scenelib.Deferred", opener, typeof(Deferred));
        fresh.Vm.ClosePreloadTable();
        fresh.With(("make", s => { s.PushObject(new Deferred()); return 1; }));
        // Here no require comes first: pushing the object is what runs the opener. It happens
        // inside a coroutine, so registration must also work on a stack other than the main one.
        Assert.Equal("hi", fresh.Eval("return coroutine.wrap(function() return make():Hello() end)()"));
        // The object's metatable is the class table itself, and requiring the name afterwards
        // returns that table without running the opener again.
        Assert.Equal(true, fresh.Eval("return getmetatable(make()) == require('scenelib.Deferred')"));
        Assert.Equal(2, opened);
        Assert.Equal(0, fresh.Vm.GetTop());
    }

    [Fact]
    public void Unregistered_host_types_still_cross_and_print()
    {
        using var t = new TestState();
        var thing = new Uri("http://example.org/");
        // back compares by reference, so the object must return as the same instance, not as an
        // equal copy. Without any registration, tostring still gives the object's own text and a
        // missing field reads as nil.
        t.With(("thing", s => { s.PushObject(thing); return 1; }), ("back", s => { s.Push(ReferenceEquals(s.ToObject(1), thing)); return 1; }));
        Assert.Equal("http://example.org/", t.Eval("return tostring(thing())"));
        Assert.Equal(true, t.Eval("return back(thing())"));
        Assert.Null(t.Eval("return thing().Missing"));
    }
}
