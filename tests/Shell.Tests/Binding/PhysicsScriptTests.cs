/*
 * Checks that component classes stay unregistered in a fresh state until a script requires them,
 * names them or receives an instance. Scene objects are made partly in C#, to control what the
 * state has seen, and partly in Lua. Globals set by one Run are read by later Eval calls on the
 * same BoundState. Collision and falling are tested through the same bound classes.
 */
using System.Numerics;
using scenelib;
using ScriptBinding;
using ScriptRuntime;

namespace Shell.Tests.Binding;

/// <summary>The collider, controller and rigid body classes as scripts reach them: on demand, by require or by a first push.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class PhysicsScriptTests
{
    private static BoxCollider Crate(Vector3 at)
    {
        var go = new SceneObject("crate");
        go.Transform.Position = at;
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Requiring_the_box_collider_returns_its_class_table_once_and_for_all()
    {
        using var t = new BoundState();
        // Must come before the first script access, since that access is what registers the class.
        Assert.False(t.Vm.IsRegistered(typeof(BoxCollider)));
        Assert.Equal(true, t.Eval("""
            local a = require "scenelib.BoxCollider"
            return type(a) == "table" and a == require("scenelib.BoxCollider") and a == scenelib.BoxCollider
            """));
        Assert.True(t.Vm.IsRegistered(typeof(BoxCollider)));
        Assert.Equal(true, t.Eval("return scenelib.SceneObject.New('c'):AddComponent('BoxCollider').size == Vector3.one"));
    }

    [Fact]
    public void Pushing_a_box_collider_registers_its_class_first_so_its_own_and_inherited_members_resolve()
    {
        using var t = new BoundState();
        // Building the object in C# leaves the class unknown to the state, so the raycast result
        // is the first collider pushed.
        Crate(new Vector3(5, 0, 0));
        t.Run("found, collider, point, normal, distance = scenelib.Physics.Raycast(Vector3.zero, Vector3.right, 100)");

        Assert.True(t.Vm.IsRegistered(typeof(BoxCollider)));
        Assert.Equal(true, t.Eval("return found and collider.size == Vector3.one and collider.enabled and not collider.isTrigger"));
        // The crate is centred at x = 5 and is one unit wide, so its near face lies at 5 - 0.5 =
        // 4.5.
        Assert.Equal(4.5, (double)t.Eval("return distance")!, 4);
        Assert.Equal(true, t.Eval("return require('scenelib.BoxCollider') == scenelib.BoxCollider"));
        Assert.Equal(false, t.Eval("return scenelib.Physics.Raycast(Vector3.zero, Vector3.left)"));
        // Lua numbers reach C# as doubles, hence 1.0 for a table length.
        Assert.Equal(1.0, t.Eval("return #scenelib.Physics.RaycastAll(Vector3.zero, Vector3.right)"));
        Assert.Contains("invalid arguments to method: scenelib.Physics.Raycast", t.Fail("scenelib.Physics.Raycast('a', 1)").Message);
    }

    [Theory]
    [InlineData(typeof(Rigidbody), "mass")]
    [InlineData(typeof(BoxCollider), "size")]
    [InlineData(typeof(CharacterController), "isGrounded")]
    [InlineData(typeof(Animation), "isPlaying")]
    public void A_deferred_component_class_is_named_in_GetComponent_and_AddComponent_before_any_require(Type type, string member)
    {
        using var t = new BoundState();
        new SceneObject("made").AddComponent(type);

        // Adding the component from C# must not register its class, or the script below would not
        // show that the bare name is enough. The two components belong to different objects and so
        // must differ.
        Assert.False(t.Vm.IsRegistered(type));
        Assert.Equal(true, t.Eval($"""
            local found = scenelib.SceneObject.Find('made'):GetComponent('{type.Name}')
            local added = scenelib.SceneObject.New('fresh'):AddComponent('{type.Name}')
            return found ~= nil and found.{member} ~= nil and added.{member} ~= nil and found ~= added
            """));
    }

    [Fact]
    public void A_state_knows_the_component_classes_of_its_own_binding_only()
    {
        using var t = new BoundState();
        // The second state shares the loader but has its own binding. Probe is registered there
        // alone, between OpenModule and CloseModule, so a lookup by name has to depend on the
        // state.
        using var other = new LuaVm(t.Loader);
        other.OpenModule();
        ClassBuilder<Probe>.Class(other, typeof(Component)).Close();
        other.CloseModule();

        Assert.Equal(typeof(Probe), ComponentTypes.Find(other, "Probe"));
        Assert.Contains("no component class named Probe", t.Fail("scenelib.SceneObject.New('p'):AddComponent('Probe')").Message);
    }

    private sealed class Probe : Component;

    [Fact]
    public void A_script_moves_a_character_controller_into_a_wall_and_lets_a_rigid_body_fall()
    {
        using var t = new BoundState();
        var wall = Crate(new Vector3(3, 0, 0));
        // Two units wide around x = 3, the wall has its near face at x = 2. The controller sets
        // out for x = 5 and must stop at 1.5, half a unit short of that face.
        wall.Size = new Vector3(2, 10, 10);
        t.Run("""
            require "scenelib.CharacterController"
            require "scenelib.Rigidbody"
            player = scenelib.SceneObject.New('player')
            controller = player:AddComponent('CharacterController')
            flags = controller:Move(Vector3.New(5, 0, 1))
            ball = scenelib.SceneObject.New('ball'):AddComponent('Rigidbody')
            ball.mass = 2
            """);
        Assert.Equal(1.0, t.Eval("return flags"));
        Assert.Equal(1.5, (double)t.Eval("return player.transform.position.x")!, 3);
        Assert.Contains("mass must be a positive number", t.Fail("ball.mass = 0").Message);

        t.Frame(10);
        // Only the signs are checked, which keeps the test independent of the exact distance
        // fallen.
        Assert.Equal(true, t.Eval("return ball.velocity.y < 0 and ball.transform.position.y < 0"));
    }
}
