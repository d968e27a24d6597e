/*
 * Calls LuaUtil functions from script and observes their effects in the engine: the random
 * generator, the log, the scene and the transform tree. The scene tests share objects with the
 * script by name and check them on the host side. A Run that raises an error would end the test,
 * so calls that only have to succeed need no assertion of their own.
 */
using System.Numerics;
using scenelib;

namespace Shell.Tests.Binding;

/// <summary>The utility library's logging, destruction and reparenting, called from scripts.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class LuaUtilTests
{
    [Fact]
    public void Random_numbers_come_from_the_engines_generator_so_a_seed_repeats_them()
    {
        using var t = new BoundState();
        const string draw = "local U = Framework.Utils.LuaUtil return U.Random(0, 1000000) .. ' ' .. U.RandomF(0, 1)";
        scenelib.GlobalRandom.InitState(42);
        var first = t.Eval(draw);
        // Setting the same seed again must repeat both the integer and the fractional draw. A
        // generator belonging to the script library would not follow this seed, and the two texts
        // would differ.
        scenelib.GlobalRandom.InitState(42);
        Assert.Equal(first, t.Eval(draw));
    }

    [Fact]
    public void The_three_log_levels_reach_the_engine_log()
    {
        using var log = new Core.LogCapture();
        using var t = new BoundState();
        t.Run("Framework.Utils.LuaUtil.Log('note') Framework.Utils.LuaUtil.LogWarning('careful') Framework.Utils.LuaUtil.LogError('broken')");
        // Log is recognized by the "Assert: " prefix in its text, while the other two are checked
        // by level.
        Assert.Contains(log.Messages, m => m.Contains("Assert: note", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("careful", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_defers_to_the_end_of_the_frame_and_never_fails()
    {
        using var t = new BoundState();
        t.Run("go = scenelib.SceneObject.New('gone') Framework.Utils.LuaUtil.Destroy(go) Framework.Utils.LuaUtil.Destroy(nil)");
        // Still found, since the object goes only when the frame runs. The nil passed above must
        // not raise an error.
        Assert.NotNull(SceneObject.Find("gone"));
        t.Frame();
        Assert.Null(SceneObject.Find("gone"));
        // The global go now refers to an object that is already destroyed, and destroying it again
        // must also pass.
        t.Run("Framework.Utils.LuaUtil.Destroy(go)");
    }

    [Fact]
    public void AddChild_between_transforms_keeps_the_world_rotation_and_with_a_scene_object_the_local_one()
    {
        using var t = new BoundState();
        var parent = new SceneObject("parent");
        // A quarter turn makes local and world rotation differ; under an unrotated parent both
        // forms of AddChild would look alike.
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        t.Run("""
            local p = scenelib.SceneObject.Find('parent')
            local one, two = Vector3.New(1, 1, 1), Vector3.New(2, 2, 2)
            Framework.Utils.LuaUtil.AddChild(p.transform, scenelib.SceneObject.Find('a').transform, one, two)
            Framework.Utils.LuaUtil.AddChild(p, scenelib.SceneObject.Find('b').transform, one, two)
            """);
        Assert.Same(parent.Transform, a.Transform.Parent);
        // Between transforms the world rotation stays at identity, so the child's local rotation
        // has to cancel the parent's turn. For b below it is the local rotation that stays at
        // identity, and the child turns with its parent.
        Assert.Equal(Quaternion.Identity, a.Transform.Rotation, new QuaternionTolerance());
        Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation, new QuaternionTolerance());
        Assert.Equal(new Vector3(1, 1, 1), b.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), b.Transform.LocalScale);
        t.Run("Framework.Utils.LuaUtil.AddChild(scenelib.SceneObject.Find('b'), scenelib.SceneObject.Find('a'), 0)");
        // The form with a number moves a from its first parent to b.
        Assert.Same(b.Transform, a.Transform.Parent);
        Assert.Contains("container", t.Fail("Framework.Utils.LuaUtil.AddChild(nil, scenelib.SceneObject.Find('a'), true)").Message);
    }

    /// <summary>
    /// Compares rotations instead of components. A quaternion and its negative describe the same
    /// rotation, hence the absolute value. For unit quaternions 0.9999 allows about 1.6 degrees,
    /// while the quarter turn used here gives about 0.707 and is refused.
    /// </summary>
    private sealed class QuaternionTolerance : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion x, Quaternion y) => MathF.Abs(Quaternion.Dot(x, y)) > 0.9999f;
        /// <summary>
        /// Values that are equal within a tolerance must not get different hash codes, and a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}
