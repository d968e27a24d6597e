/*
 * Calls extension operations from script on objects the host created, then checks the effect on
 * the host side. A script finds its object by name with SceneObject.Find, so each test creates the
 * object first and uses a name of its own. Values and copies come back through Eval and are cast
 * to their host types, while expected failures are read from the message Fail returns.
 */
using System.Numerics;
using scenelib;

namespace Shell.Tests.Binding;

/// <summary>The shell's extension operations reached from scripts as methods of engine classes.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class ExtensionMethodScriptTests
{
    // Each snippet runs on "t", a transform at world (1, 2, 3) with local scale (1, 1, 4), and returns what it changed.
    public static TheoryData<string, float, float, float> Placements => new()
    {
        { "t:SetX(5) return t.position", 5, 2, 3 },
        { "t:SetY(5) return t.position", 1, 5, 3 },
        { "t:SetZ(5) return t.position", 1, 2, 5 },
        { "t:SetLocalX(5) return t.localPosition", 5, 2, 3 },
        { "t:SetLocalY(7) return t.localPosition", 1, 7, 3 },
        { "t:SetLocalZ(7) return t.localPosition", 1, 2, 7 },
        { "t:SetPositionX(5) return t.position", 5, 2, 0 },
        { "t:SetPositionY(5) return t.position", 1, 5, 0 },
        { "t:SetLocalPositionX(5) return t.localPosition", 5, 2, 0 },
        { "t:SetLocalPositionY(7) return t.localPosition", 1, 7, 0 },
        { "t:SetPosition(Vector3.New(4, 5, 6)) return t.position", 4, 5, 6 },
        { "t:SetPosition(Vector2.New(4, 5)) return t.position", 4, 5, 0 },
        { "t:SetLocalPosition(Vector3.New(4, 5, 6)) return t.localPosition", 4, 5, 6 },
        { "t:SetLocalPosition(Vector2.New(4, 5)) return t.localPosition", 4, 5, 0 },
        { "t:SetLocalScale(2) return t.localScale", 2, 2, 4 },
        { "t:SetLocalScale(Vector3.New(3, 4, 5)) return t.localScale", 3, 4, 5 },
        { "t:SetAngleZ(30) return t.eulerAngles", 0, 0, 30 },
        { "t:SetLocalAngleZ(45) return t.localEulerAngles", 0, 0, 45 },
    };

    /// <summary>
    /// The rows fix which components each form leaves alone. From (1, 2, 3), SetX(5) gives (5, 2,
    /// 3), but SetPositionX(5) gives (5, 2, 0) because that form also clears z. SetLocalScale(2)
    /// turns (1, 1, 4) into (2, 2, 4), keeping z.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Transform_methods_set_the_components_they_name(string code, float x, float y, float z)
    {
        using var t = new BoundState();
        var obj = new SceneObject("placed");
        // The object has no parent, so its local position is also (1, 2, 3), and the SetLocal rows
        // can expect the same untouched components.
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.LocalScale = new Vector3(1, 1, 4);
        t.Run("t = scenelib.SceneObject.Find('placed').transform");
        var v = (Vector3)t.Eval(code)!;
        // Three decimals absorb the rounding error of angles that are read back from a stored
        // rotation.
        Assert.Equal(new Vector3(x, y, z), new Vector3(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3)));
        // Every row reuses the name 'placed', so a leftover object could be the one Find returns
        // in the next row.
        scenelib.Object.DestroyImmediate(obj);
    }

    [Fact]
    public void Engine_objects_copy_into_a_scene_object_and_destroy_in_both_forms()
    {
        using var t = new BoundState();
        var obj = new SceneObject("original");
        t.Run("o = scenelib.SceneObject.Find('original') copy = o:InstantiateToSceneObject(Vector3.New(7, 8, 9), Quaternion.New(0, 0, 0, 1)) copy2 = o:InstantiateToSceneObject()");
        var copy = (SceneObject)t.Eval("return copy")!;
        var copy2 = (SceneObject)t.Eval("return copy2")!;
        Assert.Equal(new Vector3(7, 8, 9), copy.Transform.Position);
        t.Run("copy:DestroyImmediate(false) copy2:DestroyImmediate()");
        // No frame runs in between, so both forms, with and without the boolean, must destroy at
        // once.
        Assert.False(copy.IsAlive);
        Assert.False(copy2.IsAlive);
        // A copy of a component is no scene object.
        Assert.Contains("Unable to cast object of type 'scenelib.Transform' to type 'scenelib.SceneObject'", t.Fail("o.transform:InstantiateToSceneObject()").Message);
        scenelib.Object.DestroyImmediate(obj);
    }

    [Fact]
    public void A_destroyed_target_names_the_method_that_was_called()
    {
        using var t = new BoundState();
        var obj = new SceneObject("gone");
        // The transform has to be fetched while the object lives; tr then keeps referring to it
        // after the host destroys it.
        t.Run("tr = scenelib.SceneObject.Find('gone').transform");
        scenelib.Object.DestroyImmediate(obj);
        Assert.Contains("attempt to index SetX on a nil value", t.Fail("tr:SetX(1)").Message);
    }
}
