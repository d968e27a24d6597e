/*
 * Checks the mesh of a mask with a rectangular hole over its target. The mask is 400 by 300 around
 * the origin, and a MeshProbe on the same object records the vertices of each build. Tests set a
 * target, and Built steps a frame and sums the mesh up as a triangle count with its distinct x and
 * y coordinates.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation;

[Collection(ProcessStateCollection.Name)]
public sealed class HollowOutMaskTests
{
    private readonly UiScene _scene = new();
    private readonly HollowOutMask _mask;
    private readonly MeshProbe _probe;

    public HollowOutMaskTests()
    {
        _mask = _scene.Add<HollowOutMask>("Mask", Vector2.Zero, new Vector2(400, 300));
        _probe = _mask.SceneObject.AddComponent<MeshProbe>();
    }

    /// <summary>
    /// Targets go on the same canvas as the mask, so positions of both are measured from one
    /// origin.
    /// </summary>
    private RectTransform Target(Vector2 position, Vector2 size) => UiScene.Rect(_scene.Canvas, "Target", position, size);

    /// <summary>The built mesh's triangle count and its distinct corner coordinates: "8 x -200 -50 50 200 y ...".</summary>
    private string Built()
    {
        _scene.Frame();
        var xs = _probe.Stream.Select(v => v.Position.X).Distinct().Order();
        var ys = _probe.Stream.Select(v => v.Position.Y).Distinct().Order();
        return $"{_probe.Stream.Count / 3} x {string.Join(' ', xs)} y {string.Join(' ', ys)}";
    }

    /// <summary>
    /// Each call steps a frame through Built, so a pending rebuild happens before the count is
    /// read.
    /// </summary>
    private int Triangles() => int.Parse(Built().Split(' ')[0]);

    [Fact]
    public void A_fresh_mask_and_one_without_a_target_draw_the_whole_rectangle()
    {
        Assert.Equal("2 x -200 200 y -150 150", Built());
        _mask.SetTarget(Target(Vector2.Zero, new Vector2(100, 50)));
        _mask.SetTarget(null);
        Assert.Equal(2, Triangles());
    }

    [Fact]
    public void A_target_inside_leaves_a_hole_framed_by_eight_triangles_and_an_unmoved_target_redraws_once()
    {
        var target = Target(Vector2.Zero, new Vector2(100, 50));
        Built();
        _mask.SetTarget(target);
        // Four rectangles of two triangles each surround the hole. Its edges are half the target's
        // size from the centre: 50 across and 25 up and down.
        Assert.Equal("8 x -200 -50 50 200 y -150 -25 25 150", Built());
        int builds = _probe.Builds;
        // Neither the same target again nor other values passed to SetTargetRectTransform cause a
        // rebuild while the target stands still.
        _mask.SetTarget(target);
        _mask.SetTargetRectTransform(Vector3.One, Vector2.One);
        _scene.Frame();
        Assert.Equal(builds, _probe.Builds);
    }

    [Fact]
    public void A_target_sticking_out_is_cut_at_the_mask_edge()
    {
        _mask.SetTarget(Target(new Vector2(180, 0), new Vector2(100, 50)));
        // The target spans 130 to 230, and its right edge is cut to the mask's 200. The count
        // stays at eight, with no width left for the strip on the right.
        Assert.Equal("8 x -200 130 200 y -150 -25 25 150", Built());
    }

    [Fact]
    public void A_zero_size_target_on_the_origin_gives_no_hole_but_a_stretched_one_does()
    {
        _mask.SetTarget(Target(Vector2.Zero, Vector2.Zero));
        Assert.Equal(2, Triangles());

        // Its size comes from the anchors, which cover 0.6 - 0.4 = 0.2 of the canvas each way, so
        // a check of the size delta alone would miss it.
        var stretched = Target(Vector2.Zero, Vector2.Zero);
        stretched.AnchorMin = new Vector2(0.4f, 0.4f);
        stretched.AnchorMax = new Vector2(0.6f, 0.6f); // sized by its anchors: its size delta is zero
        _mask.SetTarget(stretched);
        Assert.Equal(8, Triangles());
    }

    [Fact]
    public void A_destroyed_target_leaves_the_mask_whole_at_the_next_rebuild()
    {
        var target = Target(Vector2.Zero, new Vector2(100, 50));
        _mask.SetTarget(target);
        Built();
        scenelib.Object.DestroyImmediate(target.SceneObject);
        // The colour change is there to force a rebuild, which is when the mask notices that its
        // target is gone.
        _mask.Color = Color.Red;
        Assert.Equal(2, Triangles());
        // Calling this with no target left must not throw.
        _mask.SetTargetRectTransform(Vector3.Zero, Vector2.Zero);
    }
}
