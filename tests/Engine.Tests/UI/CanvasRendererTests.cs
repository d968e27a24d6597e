/*
 * Checks what the UI renderer sends to the render device: canvas order, group alpha, mask
 * scissors, merging of draws, allocation and canvas scaling. The tests build panels on canvases
 * from a UiFixture, run ui.Frame to lay out and draw, then compare pixels or the draws recorded by
 * the host's device. Pixel (200, 150) is the middle of the screen, so expected positions are
 * offsets from it. State changed between two frames in one test shows up only after the next
 * ui.Frame.
 */
using System.Numerics;
using scenelib;
using scenelib.Rendering;
using scenelib.UI;
using Xunit;

namespace Engine.Tests.UI;

public class CanvasRendererTests
{
    /// <summary>
    /// Gives a flat coloured image directly under the canvas. Tests that need a deeper parent move
    /// it afterwards and set its size again.
    /// </summary>
    private static Image Panel(UiFixture ui, Canvas canvas, Color color, Vector2 position, Vector2 size)
    {
        var image = UiFixture.Add<Image>(canvas, "Panel", position, size);
        image.Color = color;
        return image;
    }

    [Fact]
    public void Canvases_draw_in_ascending_sort_order_with_ties_in_creation_order()
    {
        var ui = new UiFixture();
        var top = ui.Canvas("Top", 5);
        var tieFirst = ui.Canvas("TieFirst", 1);
        var tieSecond = ui.Canvas("TieSecond", 1);
        var bottom = ui.Canvas("Bottom", -3);
        // The sizes grow as the sort order falls, so every canvas keeps a visible rim around the
        // ones drawn over it.
        Panel(ui, top, Color.Red, Vector2.Zero, new Vector2(40, 40));
        Panel(ui, tieFirst, Color.Green, Vector2.Zero, new Vector2(60, 60));
        Panel(ui, tieSecond, Color.Blue, Vector2.Zero, new Vector2(80, 80));
        Panel(ui, bottom, Color.White, Vector2.Zero, new Vector2(100, 100));
        ui.Frame();

        var device = ui.Host.Device;
        // A panel is one quad of four vertices, so taking every fourth vertex yields one colour
        // per panel in drawing order, however the panels were merged into draws.
        var colours = device.Draws.SelectMany(d => device.VerticesOf(d).ToArray().Where((_, i) => i % 4 == 0)).Select(v => v.Color).ToArray();
        Assert.Equal([new Color32(255, 255, 255, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 0, 0, 255)], colours);
        Assert.Equal(new Color32(255, 0, 0, 255), ui.Pixel(200, 150));
        // 35 pixels from the centre is outside the red panel (half width 20) and the green one
        // (30) but inside the blue one (40), so blue shows above white.
        Assert.Equal(new Color32(0, 0, 255, 255), ui.Pixel(200 + 35, 150));
    }

    [Fact]
    public void A_nested_canvas_draws_inside_its_parent_unless_it_overrides_sorting()
    {
        var ui = new UiFixture();
        var root = ui.Canvas("Root", 0);
        var other = ui.Canvas("Other", 2);
        Panel(ui, other, Color.Green, Vector2.Zero, new Vector2(50, 50));
        // This canvas is added to a rectangle under root rather than made with ui.Canvas, which is
        // what makes it nested.
        var nested = UiFixture.Rect(root, "Nested", Vector2.Zero, new Vector2(50, 50)).SceneObject.AddComponent<Canvas>();
        Panel(ui, nested, Color.Red, Vector2.Zero, new Vector2(50, 50));
        ui.Frame();
        // Without its own sorting the nested canvas draws as part of root at order 0, so the green
        // panel at order 2 covers it.
        Assert.Equal(new Color32(0, 255, 0, 255), ui.Pixel(200, 150));

        // Both settings matter: the override takes the nested canvas out of its parent's order,
        // and 3 then places it above the green canvas at 2.
        nested.OverrideSorting = true;
        nested.SortingOrder = 3;
        ui.Frame();
        Assert.Equal(new Color32(255, 0, 0, 255), ui.Pixel(200, 150));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_unless_a_group_ignores_its_parents()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var outer = UiFixture.Rect(canvas, "Outer", Vector2.Zero, new Vector2(200, 200));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Rect(outer, "Inner", new Vector2(-50, 0), new Vector2(50, 50));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var a = Panel(ui, canvas, Color.White, Vector2.Zero, Vector2.One);
        // Reparenting with false puts the panel on the centre of inner, 50 left of the middle,
        // which is why pixel 150 is read below.
        a.Transform.SetParent(inner, false);
        a.RectTransform.SizeDelta = new Vector2(40, 40);
        var ignoring = UiFixture.Rect(outer, "Ignoring", new Vector2(50, 0), new Vector2(50, 50));
        var group = ignoring.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.8f;
        // Ignoring the parents drops the outer 0.5, leaving 0.8 alone instead of 0.8 * 0.5 = 0.4.
        group.IgnoreParentGroups = true;
        var b = Panel(ui, canvas, Color.White, Vector2.Zero, Vector2.One);
        b.Transform.SetParent(ignoring, false);
        b.RectTransform.SizeDelta = new Vector2(40, 40);
        ui.Frame();

        // Two nested groups give 0.5 * 0.5 = 0.25, and 63.75 over black rounds to 64.
        Assert.Equal(64, ui.Pixel(150, 150).R);   // 255 * 0.25
        Assert.Equal(204, ui.Pixel(250, 150).R);  // 255 * 0.8
        // The canvas has no group on itself or above it; groups on its descendants do not count,
        // so the result is 1.
        Assert.Equal(1f, CanvasGroup.AlphaAt(canvas.Transform));
    }

    [Fact]
    public void A_rect_mask_clips_its_children_with_a_scissor_and_culls_what_lies_outside()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var viewport = UiFixture.Rect(canvas, "Viewport", Vector2.Zero, new Vector2(100, 100));
        viewport.SceneObject.AddComponent<RectMask>();
        var inside = Panel(ui, canvas, Color.Red, Vector2.Zero, Vector2.One);
        inside.Transform.SetParent(viewport, false);
        // Three times as wide as the viewport, so the scissor has something to cut on both sides.
        inside.RectTransform.SizeDelta = new Vector2(300, 40);
        var outside = Panel(ui, canvas, Color.Green, Vector2.Zero, Vector2.One);
        outside.Transform.SetParent(viewport, false);
        // Centred 120 above the viewport's middle and 20 tall, this spans 110 to 130, wholly above
        // the viewport's top edge at 50.
        outside.RectTransform.AnchoredPosition = new Vector2(0, 120);
        outside.RectTransform.SizeDelta = new Vector2(20, 20);
        ui.Frame();

        var draw = Assert.Single(ui.Host.Device.Draws);
        // A 100 by 100 viewport around (200, 150) starts at (150, 100). The scissor is in whole
        // pixels, while ClipRect below holds the same area as floats.
        Assert.Equal(new RectInt(150, 100, 100, 100), draw.Scissor);
        Assert.Equal(new Color32(255, 0, 0, 255), ui.Pixel(160, 150));
        // Pixel 140 is inside the unclipped panel, which would run from 50 to 350, so black here
        // proves the cut.
        Assert.Equal(new Color32(0, 0, 0, 255), ui.Pixel(140, 150));
        Assert.Equal(new Rect(150, 100, 100, 100), inside.ClipRect);
    }

    [Fact]
    public void A_mirrored_image_draws_with_its_winding_reversed()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel(1, 0, new Color32(0, 0, 255, 255));
        texture.Apply();
        var raw = UiFixture.Add<RawImage>(canvas, "Mirrored", Vector2.Zero, new Vector2(100, 50));
        raw.Texture = texture;
        // A negative x scale reverses the order of the quad's corners on screen, so a renderer
        // that dropped back-facing triangles would show nothing.
        raw.RectTransform.LocalScale = new Vector3(-1, 1, 1);
        ui.Frame();

        // The texture is red on the left and blue on the right; mirrored, blue comes first within
        // the image's span of 150 to 250.
        Assert.Equal(new Color32(0, 0, 255, 255), ui.Pixel(160, 150));
        Assert.Equal(new Color32(255, 0, 0, 255), ui.Pixel(240, 150));
    }

    [Fact]
    public void A_merged_draw_stops_at_the_vertices_16_bit_indices_reach_and_the_next_one_carries_on()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        // At four vertices a panel, limit / 4 panels fill one draw exactly, and the one extra has
        // to open a second draw with 4 vertices.
        int panels = IRenderDevice.IndexedVertexLimit / 4 + 1;
        // Integer division and remainder lay the panels out in rows of 200, one unit apart, so
        // they sit side by side without overlap.
        for (int i = 0; i < panels; i++) Panel(ui, canvas, Color.White, new Vector2(i % 200 - 100, i / 200 - 100), Vector2.One);
        ui.Frame();

        var draws = ui.Host.Device.Draws;
        Assert.Equal([IRenderDevice.IndexedVertexLimit, 4], draws.Select(d => d.VertexCount));
        // Splitting must lose no triangles: each panel still contributes two, or 6 indices, across
        // both draws.
        Assert.Equal(panels * 6, draws.Sum(d => d.IndexCount));
        Assert.Equal(panels, ui.Renderer.GraphicsDrawn);
    }

    [Fact]
    public void Consecutive_graphics_sharing_a_texture_merge_into_one_draw_and_an_unchanged_frame_allocates_nothing()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        for (int i = 0; i < 20; i++) Panel(ui, canvas, Color.White, new Vector2(i * 5, 0), new Vector2(4, 4));
        // Three frames let meshes and buffers be built before the measurement, which is about a
        // frame with no changes.
        ui.Frame(3);
        Assert.Equal(1, ui.Renderer.DrawCalls);
        Assert.Equal(20, ui.Renderer.GraphicsDrawn);

        // The counter covers this thread only, so tests running on other threads cannot disturb
        // it. The frame is driven by hand to keep just the four renderer and device calls between
        // the two readings; an assertion or LINQ query placed there would add its own allocations.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Renderer.UpdateLayout();
        ui.Host.Device.BeginFrame(Color.Black);
        ui.Renderer.Draw();
        ui.Host.Device.EndFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_scaler_matching_width_scales_the_root_canvas_to_the_screen()
    {
        var ui = new UiFixture(400, 300);
        var canvas = ui.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = 0;
        ui.Frame();
        // Matching width gives 400 / 800 = 0.5. The canvas then measures 800 by 600 in its own
        // units, while its position stays in pixels at the screen's centre.
        Assert.Equal(0.5f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(800, 600), canvas.RectTransform.Rect.Size);
        Assert.Equal(new Vector3(200, 150, 0), canvas.Transform.Position);
        // Halfway matching averages the two ratios as logarithms: 400 / 800 = 0.5 and 300 / 150 =
        // 2 give (-1 + 1) / 2 = 0, and 2 to the power 0 is a scale of 1. A plain average would
        // give 1.25.
        Assert.Equal(MathF.Pow(2, (MathF.Log2(0.5f) + MathF.Log2(2f)) / 2), new CanvasScaler { UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize, MatchWidthOrHeight = 0.5f, ReferenceResolution = new Vector2(800, 150) }.ComputeScale(400, 300), 4);
    }
}
