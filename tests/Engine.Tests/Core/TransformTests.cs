/*
 * Checks the transform hierarchy: composing local values into world values, inverting points,
 * converting Euler angles, ordering and finding children, and cloning a tree. The tests build
 * small trees of SceneObjects with round numbers, so expected positions can be worked out by hand.
 * Vectors that went through the matrix or rotation maths are compared with Near, which allows for
 * float error, while copied values are compared exactly.
 */
using System.Numerics;
using scenelib;

namespace Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_through_parents_and_survive_reparenting()
    {
        // The instance is discarded, so it is built purely for what its constructor sets up,
        // before the first SceneObject exists.
        new EngineFixture();
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale applies first, then rotation, then translation: (1,0,0) becomes (2,0,0), a 90
        // degree turn about z makes it (0,2,0), and the parent's offset gives (10,2,0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        int version = child.Version;
        parent.LocalPosition = new Vector3(0, 0, 0);
        Assert.NotEqual(version, child.Version); // an ancestor's change reaches the child
        Near(new Vector3(0, 2, 0), child.Position);

        // Detaching with worldPositionStays must rewrite the local values. The child's local
        // position was (1,0,0), yet its world position stays (0,2,0) and it takes over the
        // parent's 90 degree turn.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(0, 2, 0), child.Position);
        Near(new Vector3(0, 0, 90), child.EulerAngles);
    }

    [Fact]
    public void Inverse_points_survive_a_zero_scaled_axis()
    {
        new EngineFixture();
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(100, 50, 0);
        // The zero z scale makes the parent's matrix singular, so a plain matrix inverse would not
        // exist.
        parent.LocalScale = new Vector3(2, 2, 0);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(3, 4, 0);
        Near(new Vector3(106, 58, 0), child.Position);
        // The flattened axis maps to 0; the others still invert exactly.
        Near(new Vector3(3, 4, 0), parent.InverseTransformPoint(new Vector3(106, 58, 7)));
        // Goes through both levels: (108,60) is (4,5) in the parent's space, and subtracting the
        // child's (3,4) leaves (1,1). The world z of -3 is dropped.
        Near(new Vector3(1, 1, 0), child.InverseTransformPoint(new Vector3(108, 60, -3)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Angles.ToQuaternion(new Vector3(x, y, z));
        var back = Angles.ToQuaternion(Angles.ToEuler(q));
        // Compares rotations and not angles, because different angle triples can describe the same
        // rotation. The absolute value is needed since q and -q are also the same rotation; a dot
        // product of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Sibling_order_and_paths()
    {
        new EngineFixture();
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform; a.SetParent(root);
        var b = new SceneObject("b").Transform; b.SetParent(root);
        var deep = new SceneObject("deep").Transform; deep.SetParent(b);
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("a/deep"));
        // deep is a grandchild of root, so this would close a loop in the hierarchy, and it must
        // be refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_redirects_internal_references()
    {
        var f = new EngineFixture();
        var root = new SceneObject("enemy");
        var child = new SceneObject("gun");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var link = root.AddComponent<LinkHolder>();
        link.Target = child;
        var outside = new SceneObject("camera");
        link.Outside = outside;
        // The journal is reached through the type and so is shared between tests. Clearing it
        // before the recorder is added keeps that recorder's own Awake and OnEnable as the first
        // two entries.
        LifecycleRecorder.Journal.Clear();
        child.AddComponent<LifecycleRecorder>();

        var copy = Object.Instantiate(root);
        Assert.Equal("enemy(Clone)", copy.Name);
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        Assert.NotSame(child, copiedChild);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);
        var copiedLink = copy.GetComponent<LinkHolder>()!;
        Assert.Same(copiedChild, copiedLink.Target);   // inside the tree: redirected to the copy
        Assert.Same(outside, copiedLink.Outside);      // outside the tree: kept
        // The second pair comes from the clone and was written during Instantiate, before any
        // frame. It still reads "gun", so "(Clone)" is added to the name of the root alone.
        Assert.Equal(["gun.Awake", "gun.OnEnable", "gun.Awake", "gun.OnEnable"], LifecycleRecorder.Journal);
        f.Frames(2);
        // One Start for the source and one for the clone. Running two frames also shows that Start
        // is not repeated.
        Assert.Equal(2, LifecycleRecorder.Journal.Count(l => l == "gun.Start"));
    }

    public sealed class LinkHolder : ScriptBehaviour
    {
        public SceneObject? Target;
        public SceneObject? Outside;
    }
}
