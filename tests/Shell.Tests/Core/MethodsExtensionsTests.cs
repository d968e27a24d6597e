/*
 * Exercises extension methods on transforms, scene objects, texts and collections. The scene tests
 * build small hierarchies and compare world and local values; destruction is partly deferred, so
 * they call _scene.Frame() before checking that objects are gone. The text tests run from a table
 * of delegates, and the collection tests also check that an enumerator is disposed when a callback
 * throws.
 */
using System.Numerics;
using System.Text;
using Framework.Utils;
using scenelib;
using Object = scenelib.Object;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class MethodsExtensionsTests
{
    private readonly SceneFixture _scene = new();

    /// <summary>
    /// SetX and its siblings change one coordinate and keep the other two, whereas SetPositionX,
    /// SetPositionY and the Vector2 forms also set z to 0. With the parent at x = 10, local x is
    /// world x minus 10: SetX(5) gives local -5, and SetLocalX(5) gives world 15.
    /// </summary>
    public static TheoryData<string, Action<Transform>, Vector3, Vector3> PositionChanges => new()
    {
        // operation, world position after it (the object starts at (1, 2, 3) under a parent at (10, 0, 0)), local position after it
        { "SetX 5", t => t.SetX(5), new(5, 2, 3), new(-5, 2, 3) },
        { "SetY 5", t => t.SetY(5), new(1, 5, 3), new(-9, 5, 3) },
        { "SetZ 5", t => t.SetZ(5), new(1, 2, 5), new(-9, 2, 5) },
        { "SetLocalX 5", t => t.SetLocalX(5), new(15, 2, 3), new(5, 2, 3) },
        { "SetLocalY 5", t => t.SetLocalY(5), new(1, 5, 3), new(-9, 5, 3) },
        { "SetLocalZ 5", t => t.SetLocalZ(5), new(1, 2, 5), new(-9, 2, 5) },
        { "SetPositionX 5", t => t.SetPositionX(5), new(5, 2, 0), new(-5, 2, 0) },
        { "SetPositionY 7", t => t.SetPositionY(7), new(1, 7, 0), new(-9, 7, 0) },
        { "SetLocalPositionX 5", t => t.SetLocalPositionX(5), new(15, 2, 0), new(5, 2, 0) },
        { "SetLocalPositionY 7", t => t.SetLocalPositionY(7), new(1, 7, 0), new(-9, 7, 0) },
        { "SetPosition (4, 5, 6)", t => t.SetPosition(new Vector3(4, 5, 6)), new(4, 5, 6), new(-6, 5, 6) },
        { "SetPosition (4, 5)", t => t.SetPosition(new Vector2(4, 5)), new(4, 5, 0), new(-6, 5, 0) },
        { "SetLocalPosition (4, 5, 6)", t => t.SetLocalPosition(new Vector3(4, 5, 6)), new(14, 5, 6), new(4, 5, 6) },
        { "SetLocalPosition (4, 5)", t => t.SetLocalPosition(new Vector2(4, 5)), new(14, 5, 0), new(4, 5, 0) },
    };

    [Theory]
    [MemberData(nameof(PositionChanges))]
    public void Position_helpers_set_the_named_coordinates(string _, Action<Transform> change, Vector3 world, Vector3 local)
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = parent.AddChild(new SceneObject("child"));
        // Assigned after parenting and in world space, so the local position becomes (-9, 2, 3)
        // before the change is applied.
        child.Transform.Position = new Vector3(1, 2, 3);

        change(child.Transform);

        AssertClose(world, child.Transform.Position);
        AssertClose(local, child.Transform.LocalPosition);
    }

    [Fact]
    public void Scale_and_angle_helpers_keep_the_other_components()
    {
        var t = new SceneObject("o").Transform;
        t.LocalScale = new Vector3(1, 1, 4);
        // The single-number form scales x and y only; z keeps its 4.
        t.SetLocalScale(2);
        Assert.Equal(new Vector3(2, 2, 4), t.LocalScale);
        t.SetLocalScale(new Vector3(3, 4, 5));
        Assert.Equal(new Vector3(3, 4, 5), t.LocalScale);

        t.LocalEulerAngles = new Vector3(10, 20, 30);
        t.SetLocalAngleZ(45);
        AssertClose(new Vector3(10, 20, 45), t.LocalEulerAngles);
        // The object has no parent, so its world angles equal its local ones and x and y can be
        // compared with the values set above.
        t.SetAngleZ(90);
        AssertClose(new Vector3(10, 20, 90), t.EulerAngles);
    }

    [Fact]
    public void Hierarchy_helpers_reparent_test_and_remove()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        // The child is placed before it gets a parent, and AddChild keeps the world position by
        // default, so it stays at x = 1 although the root is at x = 5.
        child.Transform.Position = new Vector3(1, 0, 0);
        root.Transform.Position = new Vector3(5, 0, 0);
        var grandchild = new SceneObject("grandchild");

        Assert.Same(child, root.AddChild(child));
        // With worldPositionStays false the local position is kept instead. The grandchild's is
        // zero, so it lands on its parent at (1, 0, 0).
        child.AddChild(grandchild, worldPositionStays: false);
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), grandchild.Transform.Position);
        // ContainsChild looks below direct children: the grandchild is two levels under the root.
        Assert.True(root.ContainsChild(grandchild));
        Assert.False(child.ContainsChild(root));
        Assert.Same(root, child.Parent());
        Assert.Null(root.Parent());

        child.RemoveFromParent();
        Assert.Null(child.Parent());
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);

        root.AddChild(child);
        var second = root.AddChild(new SceneObject("second"));
        root.RemoveChildren(checkDepths: true);
        // The removed objects are destroyed only when a frame runs, so the null checks must come
        // after it.
        _scene.Frame();
        // The variables still hold references; a destroyed scene object compares equal to null
        // through its own == operator. The root survives because only what lies below it is
        // removed.
        Assert.True(child == null && grandchild == null && second == null);
        Assert.True(root != null);
    }

    [Fact]
    public void Instantiate_helpers_copy_and_place()
    {
        var template = new SceneObject("template");
        template.AddComponent<SceneObjectPoolTests.Marker>();

        var copy = template.Instantiate();
        Assert.NotSame(template, copy);
        Assert.NotNull(copy.GetComponent<SceneObjectPoolTests.Marker>());

        // The last argument is the roll about z, and pi / 2 radians is the 90 degrees expected
        // below.
        var placed = template.InstantiateToSceneObject(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0, 0, MathF.PI / 2));
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        AssertClose(new Vector3(0, 0, 90), placed.Transform.EulerAngles);
        // The clone of a component is a component, so the cast to a scene object fails.
        Assert.Throws<InvalidCastException>(() => template.GetComponent<SceneObjectPoolTests.Marker>()!.InstantiateToSceneObject());

        // DestroyImmediate takes effect at once, while Destroy below leaves the copy alive until
        // the next frame.
        placed.DestroyImmediate();
        Assert.True(placed == null);
        copy.Destroy();
        Assert.True(copy != null);
        _scene.Frame();
        Assert.True(copy == null);
    }

    /// <summary>
    /// CharAt gives an empty text outside the range. ChangeToUnderscoreName puts an underscore
    /// before capitals, spaces and underscores but not before digits, hence "a_b" to "A__B".
    /// ChangeToCamelName drops empty pieces, so "_A__B" gives "aB". The colour 0.5 becomes 80 hex,
    /// 127.5 rounded up to 128. HashString works on a null receiver, being an extension method.
    /// </summary>
    public static TheoryData<string, Func<object>, object> TextCases => new()
    {
        { "CharAt inside", () => "abc".CharAt(1), "b" },
        { "CharAt at the end", () => "abc".CharAt(3), "" },
        { "CharAt below 0", () => "abc".CharAt(-1), "" },
        { "CharCodeAt", () => "abc".CharCodeAt(1), 'b' },
        { "underscore name", () => "myValue".ChangeToUnderscoreName(), "MY_VALUE" },
        { "underscore name with digit", () => "abc1".ChangeToUnderscoreName(), "ABC1" },
        { "underscore name with underscore", () => "a_b".ChangeToUnderscoreName(), "A__B" },
        { "underscore name with space", () => "a b".ChangeToUnderscoreName(), "A_ B" },
        { "camel name", () => "MY_VALUE".ChangeToCamelName(), "myValue" },
        { "camel name, empty pieces", () => "_A__B".ChangeToCamelName(), "aB" },
        { "camel name without underscores", () => "ValueX".ChangeToCamelName(), "valueX" },
        { "empty names stay", () => "".ChangeToCamelName() + "".ChangeToUnderscoreName(), "" },
        { "colour wrapper", () => "hi".AddColorWrapper(new Color(1, 0, 0.5f, 1)), "<color=#FF0080FF>hi</color>" },
        { "md5", () => ((System.Security.Cryptography.MD5?)null).HashString("abc"), "900150983cd24fb0d6963f7d28e17f72" },
        { "time stamp", () => new DateTime(1970, 1, 2, 0, 0, 0, 5, DateTimeKind.Local).TimeStamp(), 86_400_005L },
        { "time stamp before 1970", () => new DateTime(1969, 12, 31, 23, 59, 59, 999).AddTicks(5000).TimeStamp(), -0L },
        { "null text is empty", () => ((string?)null).IsNullOrEmpty(), true },
        { "line with enter", () => new StringBuilder("a").AppendLineAddEnter("b").ToString(), "ab\r\n" },
    };

    /// <summary>
    /// The time stamp rows count milliseconds from 1970 by the clock fields, without a shift to
    /// UTC: one day and 5 ms is 86,400,005. Half a millisecond before 1970 is cut toward zero, and
    /// -0L is simply 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextCases))]
    public void Text_helpers(string _, Func<object> run, object expected) => Assert.Equal(expected, run());

    /// <summary>
    /// Each part allows letters, digits and underscores, so a dot before the @ is refused. The
    /// trailing newline case guards against a pattern ending in $, which would match before a final
    /// newline.
    /// </summary>
    [Theory]
    [InlineData("name@host.com", true)]
    [InlineData("a_1@b.c", true)]
    [InlineData("first.last@host.com", false)]
    [InlineData("name@host", false)]
    [InlineData("name@host.com\n", false)]
    [InlineData("@host.com", false)]
    public void IsEmail_takes_word_at_word_dot_word(string text, bool expected) => Assert.Equal(expected, text.IsEmail());

    [Fact]
    public void CharCodeAt_outside_the_text_is_a_format_error() =>
        Assert.Throws<FormatException>(() => "abc".CharCodeAt(3));

    [Fact]
    public void Collection_helpers()
    {
        var seen = new List<string>();
        // Two overloads are covered: one passes the item with its index, giving "a0" and "b1", the
        // other passes the item alone.
        new[] { "a", "b" }.ForEach((item, i) => seen.Add(item + i));
        ((IEnumerable<string>)["c"]).ForEach(seen.Add);
        Assert.Equal(["a0", "b1", "c"], seen);

        var list = new List<int> { 1, 2 };
        var clone = list.EasyClone();
        Assert.NotSame(list, clone);
        // ItemsEqual compares contents in order, so a different list with the same items matches,
        // while a reordered or shorter one does not.
        Assert.True(list.ItemsEqual(clone));
        Assert.False(list.ItemsEqual([2, 1]));
        Assert.False(list.ItemsEqual([1]));

        var disposed = new DisposeProbe();
        // The callback throws on the first item, and the probe shows that ForEach still disposes
        // its enumerator on the way out.
        Assert.Throws<InvalidOperationException>(() => disposed.ForEach(_ => throw new InvalidOperationException()));
        Assert.True(disposed.Disposed);
    }

    private sealed class DisposeProbe : IEnumerable<int>
    {
        public bool Disposed;

        public IEnumerator<int> GetEnumerator()
        {
            // One item must be yielded so that the callback runs. The enumerator is then paused
            // inside the try, and disposing it there runs the finally block that sets the flag.
            try { yield return 1; }
            finally { Disposed = true; }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Allows a distance of less than 0.001 between the vectors, since angles and parent offsets
    /// pass through float arithmetic that need not be exact.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
