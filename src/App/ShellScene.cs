using Framework.GameCore;
using scenelib;
using scenelib.EventSystems;
using scenelib.Rendering;
using scenelib.UI;

namespace App;

/// <summary>
/// The first scene: the renderers and the immediate-mode pass on the host's loop, an event system, the audio device,
/// and the entry object: the module host with the boot beside it (the version check, or the developer boot that
/// skips it), which starts the script host once game 0 is up to date. A failing start is reported to
/// <see cref="BootFailure"/>.
/// </summary>
public static class ShellScene
{
    public static readonly Color Background = new(0.08f, 0.09f, 0.12f);

    public static GameEntry Build(EngineLoop loop, IRenderDevice device, bool developerBoot = false)
    {
        // World-space sprites and effects first, so overlay canvases draw over them; the effects inside a canvas are
        // drawn in their place among its graphics.
        var effects = EffectsRenderer.Attach(loop, device);
        effects.DrawWithCanvases(UIRenderer.Attach(loop, device));
        new GuiPass(device).Install(loop);
        AudioOutput.OpenDefault();

        var eventSystem = new SceneObject("EventSystem");
        eventSystem.AddComponent<EventSystem>();
        scenelib.Object.DontDestroyOnLoad(eventSystem);

        var entryObject = new SceneObject("GameEntry");
        scenelib.Object.DontDestroyOnLoad(entryObject);
        var entry = entryObject.AddComponent<GameEntry>();
        if (BootFailure.Reason != null) return entry; // the script host itself could not start
        if (developerBoot) entryObject.AddComponent<TestLoader>().cdnPath = Global.ABUrl;
        else entryObject.AddComponent<Game>();
        return entry;
    }
}
