/*
 * Checks how a RectTransform turns anchors, pivot, size delta and anchored position into a
 * rectangle, and how it answers when its parent, offsets or scale change. No frame is rendered:
 * the tests write properties and read the results straight back, so those must be up to date at
 * once. Parents have a centred pivot, so in the 400 by 300 parent x runs from -200 to 200 and y
 * from -150 to 150.
 */
using System.Numerics;
using scenelib;
using Xunit;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Clears the shared world first, so call it before creating any other object in a test.
    /// </summary>
    private static RectTransform Parent(Vector2 size)
    {
        World.Reset();
        var rt = new SceneObject("Parent").AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Attached with false after the component exists, so the child starts from its default values
    /// relative to the parent.
    /// </summary>
    private static RectTransform Child(RectTransform parent)
    {
        var rt = new SceneObject("Child").AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// Third row: the upper left anchor is (-200, 150), and the offset (10, -5) puts the pivot at
    /// (-190, 145). With the pivot at the rectangle's own upper left, the bottom is 145 - 30 = 115.
    /// Where anchors are apart, size delta is added to the distance between them, as in the second
    /// row: 400 - 20 = 380.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, size delta, anchored position -> expected rect in parent space (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -10, 0, 0, -190, -145, 380, 290)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 40, 30, 10, -5, -190, 115, 40, 30)]
    [InlineData(1f, 0f, 1f, 1f, 1f, 0.5f, 60, 0, -4, 0, 136, -150, 60, 300)]
    public void Anchors_pivot_and_size_place_the_rectangle_in_the_parent(float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY, float x, float y, float w, float h)
    {
        var child = Child(Parent(new Vector2(400, 300)));
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.SizeDelta = new Vector2(sizeX, sizeY);
        child.AnchoredPosition = new Vector2(posX, posY);

        var corners = new Vector3[4];
        child.GetLocalCorners(corners);
        // Local corners are measured from the pivot, so the local position has to be added to
        // reach parent space.
        var bottomLeft = child.LocalPosition + corners[0];
        Assert.Equal(new Vector2(x, y), new Vector2(bottomLeft.X, bottomLeft.Y));
        Assert.Equal(new Vector2(w, h), child.Rect.Size);
    }

    [Fact]
    public void Resizing_the_parent_moves_and_stretches_anchored_children_but_keeps_their_anchored_position()
    {
        var parent = Parent(new Vector2(200, 100));
        var stretched = Child(parent);
        stretched.Stretch();
        var corner = Child(parent);
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.AnchoredPosition = new Vector2(-10, -10);

        parent.SizeDelta = new Vector2(400, 300);

        Assert.Equal(new Vector2(400, 300), stretched.Rect.Size);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        // The anchor follows the parent's new upper right corner at (200, 150), and the unchanged
        // offset of -10 gives (190, 140).
        Assert.Equal(new Vector3(190, 140, 0), corner.LocalPosition);
    }

    [Fact]
    public void Offsets_move_the_edges_and_a_plain_local_position_write_reads_back_as_anchored_position()
    {
        var child = Child(Parent(new Vector2(400, 300)));
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // The offsets are distances from the two anchors, so the width is 400 - 10 - 30 and the
        // height 300 - 20 - 40.
        Assert.Equal(new Vector2(360, 240), child.Rect.Size);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);

        child.LocalPosition = new Vector3(5, 6, 0);
        Assert.Equal(new Vector2(5, 6), child.AnchoredPosition); // the stretched anchors meet at the parent's centre
    }

    [Fact]
    public void World_corners_follow_scale_and_a_swapped_transform_keeps_its_hierarchy()
    {
        World.Reset();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Adding a RectTransform replaces the object's plain transform while keeping its parent
        // and position, so child.Transform must be read again and not kept from before.
        var rt = child.AddComponent<RectTransform>();
        Assert.Same(rt, child.Transform);
        Assert.Same(root.Transform, rt.Parent);
        rt.SizeDelta = new Vector2(20, 10);
        rt.LocalScale = new Vector3(-2, 1, 1);

        var corners = rt.GetWorldCorners();
        // The lower left corner at x -10 is scaled by -2 to 20 and moved by 10 to 30. Corners keep
        // their index under mirroring, so corner 0 is now on the right.
        Assert.Equal(new Vector3(30, -5, 0), corners[0]);
        Assert.Equal(new Vector3(-10, 5, 0), corners[2]);
    }

    [Fact]
    public void Inset_from_a_parent_edge_and_size_with_current_anchors()
    {
        var child = Child(Parent(new Vector2(400, 300)));
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 50);
        // Only the vertical axis is set, so x is masked out. The top edge is 10 below 150, and the
        // centred pivot lies half of 50 further down.
        Assert.Equal(new Vector3(0, 150 - 10 - 25, 0), child.LocalPosition with { X = 0 });
        Assert.Equal(50, child.Rect.Height);

        // Spreads the anchors across the parent's width and leaves the vertical ones as the inset
        // call set them.
        child.AnchorMin = new Vector2(0, child.AnchorMin.Y);
        child.AnchorMax = new Vector2(1, child.AnchorMax.Y);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 120);
        Assert.Equal(120, child.Rect.Width);
        // With anchors 400 apart, a width of 120 needs a size delta of 120 - 400 = -280.
        Assert.Equal(-280, child.SizeDelta.X);
    }
}
