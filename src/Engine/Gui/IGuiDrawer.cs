namespace scenelib;

/// <summary>
/// Something that draws immediate-mode controls. Register it with <see cref="Gui.AddDrawer"/> (typically in
/// <c>OnEnable</c>, removing it in <c>OnDisable</c>); <see cref="OnGui"/> then runs once a frame, after the canvases draw.
/// </summary>
public interface IGuiDrawer
{
    void OnGui();
}
