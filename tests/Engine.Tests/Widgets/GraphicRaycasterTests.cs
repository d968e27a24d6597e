/*
 * Checks which graphics a screen point hits and in what order, topmost first. One theory holds the
 * cases: a switch arm builds a small scene, sets the expected names and may move the probe away
 * from the screen centre. Frames then run and the hits at the probe are compared as an exact list,
 * so an extra, missing or misplaced name fails. Objects made with Rect have no graphic and do not
 * appear among the hits.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Engine.Tests.Widgets;

public sealed class GraphicRaycasterTests
{
    public static TheoryData<string> Cases => new()
    {
        "later sibling on top", "higher sort order first", "equal order: later canvas first", "group that blocks nothing",
        "not a hit target", "inactive", "zero z scale", "masked out", "rotated", "mirrored", "raycast filter",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hits_come_topmost_first_and_skip_what_cannot_be_hit(string name)
    {
        var scene = new WidgetScene();
        var c = scene.Canvas;
        Vector2 probe = WidgetScene.Centre;
        string[] expected;
        switch (name)
        {
            case "later sibling on top":
                WidgetScene.Image(c, "Back", Vector2.Zero, new(200, 100));
                WidgetScene.Image(c, "Front", Vector2.Zero, new(50, 50));
                expected = ["Front", "Back"];
                break;
            case "higher sort order first":
                WidgetScene.Image(scene.NewCanvas("Popup", 5), "Dialog", Vector2.Zero, new(50, 50));
                WidgetScene.Image(c, "Page", Vector2.Zero, new(200, 100));
                expected = ["Dialog", "Page"];
                break;
            case "equal order: later canvas first":
                WidgetScene.Image(c, "First", Vector2.Zero, new(200, 100));
                // Both canvases are meant to tie on order here, so the one created later has to
                // win.
                WidgetScene.Image(scene.NewCanvas("Second", 0), "Later", Vector2.Zero, new(50, 50));
                expected = ["Later", "First"];
                break;
            case "group that blocks nothing":
                WidgetScene.Image(c, "Page", Vector2.Zero, new(200, 100));
                var overlay = WidgetScene.Rect(c, "Overlay", Vector2.Zero, new(300, 200));
                // The flag is set on the parent, and the veil below it must inherit it although it
                // is a hit target itself.
                overlay.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                WidgetScene.Image(overlay, "Veil", Vector2.Zero, new(300, 200));
                expected = ["Page"];
                break;
            case "not a hit target":
                WidgetScene.Image(c, "Page", Vector2.Zero, new(200, 100));
                WidgetScene.Image(c, "Decoration", Vector2.Zero, new(50, 50)).RaycastTarget = false;
                expected = ["Page"];
                break;
            case "inactive":
                WidgetScene.Image(c, "Page", Vector2.Zero, new(200, 100));
                WidgetScene.Image(c, "Hidden", Vector2.Zero, new(50, 50)).SceneObject.SetActive(false);
                expected = ["Page"];
                break;
            case "zero z scale":
                // A popup opening from scale (0.7, 0.7, 0): its child is hit where it is drawn.
                var popup = WidgetScene.Rect(c, "Popup", Vector2.Zero, new(200, 200));
                popup.LocalScale = new Vector3(0.7f, 0.7f, 0);
                WidgetScene.Image(popup, "Button", new(100, 0), new(40, 40));
                // The child's offset of 100 shrinks to 70 under the scale, so it is drawn from x
                // 56 to 84. A z scale of 0 leaves the full matrix without an inverse, so the hit
                // test cannot depend on one.
                probe = WidgetScene.At(70, 0);
                expected = ["Button"];
                break;
            case "masked out":
                var viewport = WidgetScene.Rect(c, "Viewport", Vector2.Zero, new(100, 100));
                viewport.SceneObject.AddComponent<RectMask>();
                WidgetScene.Image(viewport, "Row", new(0, 80), new(100, 40));
                // The row covers y 60 to 100, so 90 is on it, but the mask ends at 50.
                probe = WidgetScene.At(0, 90);
                expected = [];
                break;
            case "rotated":
                var turned = WidgetScene.Image(c, "Turned", Vector2.Zero, new(200, 20));
                turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                // Turned by 90 degrees, the image reaches 100 up and down but 10 to either side.
                // Unturned it would end at y 10, so a hit at 80 proves that rotation counts.
                probe = WidgetScene.At(0, 80);
                expected = ["Turned"];
                break;
            case "mirrored":
                var mirrored = WidgetScene.Image(c, "Mirrored", new(50, 0), new(40, 40));
                // The negative scale reverses the corner order but leaves the image over x 30 to
                // 70, so a test that relies on one winding direction would miss it.
                mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
                probe = WidgetScene.At(50, 0);
                expected = ["Mirrored"];
                break;
            case "raycast filter":
                WidgetScene.Image(c, "Page", Vector2.Zero, new(200, 100));
                WidgetScene.Image(c, "Ring", Vector2.Zero, new(100, 100)).SceneObject.AddComponent<HoleFilter>();
                // The probe is at the centre, at distance 0, so the filter refuses the ring and
                // the page behind it is hit.
                expected = ["Page"];
                break;
            default:
                // A name listed in Cases without an arm here fails loudly and does not pass with
                // nothing tested.
                throw new ArgumentException(name);
        }
        scene.Frames();
        Assert.Equal(expected, scene.HitsAt(probe));
    }

    /// <summary>Lets hits through within 20 pixels of the screen centre.</summary>
    private sealed class HoleFilter : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
            Vector2.Distance(screenPoint, WidgetScene.Centre) > 20;
    }
}
