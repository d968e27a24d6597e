/*
 * Checks two behaviours of UI trees in a headless host: a cloned image draws from its own mesh,
 * and a CanvasGroup notifies the components below it. Both build their scene through UiFixture;
 * the first reads pixels after a frame, the second counts callbacks with GroupWatcher.
 */
using System.Numerics;
using scenelib;
using scenelib.EventSystems;
using scenelib.UI;
using Xunit;

namespace Engine.Tests.UI;

public class UiCloneTests
{
    private sealed class GroupWatcher : UIBehaviour
    {
        public int Changes;
        protected internal override void OnCanvasGroupChanged() => Changes++;
    }

    [Fact]
    public void A_cloned_panel_draws_on_its_own_and_keeps_its_own_mesh()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var panel = UiFixture.Add<Image>(canvas, "Panel", new Vector2(-100, 0), new Vector2(50, 50));
        panel.Color = Color.Red;
        ui.Frame();

        var copy = Object.Instantiate(panel, canvas.Transform);
        copy.RectTransform.AnchoredPosition = new Vector2(100, 0);
        copy.Color = Color.Blue;
        ui.Frame();

        // Canvas position zero is pixel (200, 150), so offsets of -100 and 100 land at x 100 and
        // 300.
        Assert.Equal(new Color32(255, 0, 0, 255), ui.Pixel(100, 150));
        Assert.Equal(new Color32(0, 0, 255, 255), ui.Pixel(300, 150));
        Assert.NotSame(panel.Mesh, copy.Mesh);
        // The copy was coloured blue and redrawn, so red here shows that its rebuild did not write
        // into the source's mesh.
        Assert.Equal(new Color32(255, 0, 0, 255), panel.Mesh.Vertices[0].Color);
    }

    [Fact]
    public void Canvas_group_changes_reach_the_ui_components_below_it()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var group = UiFixture.Rect(canvas, "Group", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<CanvasGroup>();
        var child = UiFixture.Add<GroupWatcher>(group, "Child", Vector2.Zero, new Vector2(5, 5));
        var outside = UiFixture.Add<GroupWatcher>(canvas, "Outside", Vector2.Zero, new Vector2(5, 5));
        // Building the tree may already have raised the callback, so only the increase from here
        // on is compared.
        int before = child.Changes;

        group.Interactable = false;
        // Repeating the same value must not notify: three assignments, two real changes.
        group.Interactable = false;
        group.Alpha = 0.3f;
        Assert.Equal(before + 2, child.Changes);
        Assert.Equal(0, outside.Changes);
        Assert.False(CanvasGroup.InteractableAt(child.Transform));
        Assert.True(CanvasGroup.InteractableAt(outside.Transform));
    }
}
