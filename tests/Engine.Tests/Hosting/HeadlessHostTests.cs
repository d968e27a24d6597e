/*
 * Runs the engine loop without a window and checks frame counting, quitting, input and focus
 * delivery, and screenshots. xUnit creates a new instance for each test, so the constructor and
 * Dispose surround every one with a new world, a log sink and a preference file in a temporary
 * folder. Most tests attach a FrameProbe, step or run the host, and compare what the probe
 * recorded with the host's own counters.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using scenelib;
using scenelib.Hosting;
using StbImageSharp;

namespace Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public HeadlessHostTests()
    {
        World.Reset();
        Log.AddSink(_log);
        PreferenceStore.Use(new PreferenceFile(_folder.File("prefs.json")));
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        // The quit request outlives the host, so one left set could end a later test's run early.
        Application.ClearQuitRequest();
        _folder.Dispose();
    }

    [Fact]
    public void Six_hundred_frames_run_on_the_fake_clock_then_quit_in_order()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();

        var frames = host.Run(600);

        Assert.Equal(600, frames);
        Assert.Equal(600, probe.Updates);
        Assert.Equal(600, Time.FrameCount);
        Assert.Equal(599 / 60.0, host.World.Time.TimeSinceStart, 3); // the first frame has no delta
        Assert.Equal(600, host.Device.FramesPresented);
        Assert.Equal(1, probe.Quits);
        // Reads the file afresh from disk, which shows that a value set in OnApplicationQuit is
        // saved before Run returns.
        Assert.Equal(600, new PreferenceFile(_folder.File("prefs.json")).GetInt("frames"));
    }

    [Fact]
    public void Application_Quit_ends_the_run_after_that_frame()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();
        // The request is made during the fifth Update. That frame is still completed and
        // presented, so both counts are 5.
        probe.QuitAtFrame = 5;

        Assert.Equal(5, host.Run(600));
        Assert.Equal(5, host.Device.FramesPresented);
        Assert.Equal(1, probe.Quits);
    }

    [Fact]
    public void Injected_input_and_focus_reach_behaviours_through_the_Input_facade()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();

        host.Input.PressKey(KeyCode.Escape);
        host.Input.TouchDown(2, new Vector2(30, 40));
        host.Input.Type("hi");
        host.Step();
        Assert.Equal(["Escape down", "touches 1", "typed hi"], probe.Seen);

        probe.Seen.Clear();
        // The touch is never released, so it is reported again in the second frame, while the key
        // press and typed text belong to the first frame alone.
        host.Input.SetFocus(false);
        host.Step();
        Assert.Equal(["touches 1"], probe.Seen);
        Assert.Equal([false], probe.Focus);
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void A_requested_screenshot_is_saved_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost(PatternScene.Width, PatternScene.Height) { ClearColor = PatternScene.Background };
        var texture = PatternScene.CreateTexture(host.Device);
        host.Loop.DrawStage.Add(() => PatternScene.Draw(host.Device, texture));
        var path = _folder.File("shots/frame.png");

        host.Step(2);
        // The request is served by the next Step, so the file exists once that call returns.
        host.RequestScreenshot(path);
        host.Step();

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        PatternScene.AssertMatches(image.Data, image.Width, image.Height, tolerance: 1);
        Assert.Null(host.ScreenshotFailure);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_saved_is_reported_and_the_frame_goes_on()
    {
        var host = new HeadlessHost(64, 64);
        // Writing to a folder path fails. The failure must be kept in ScreenshotFailure and
        // logged, without stopping either frame from being presented.
        host.RequestScreenshot(_folder.Path); // a folder, not a file

        host.Step(2);

        Assert.NotNull(host.ScreenshotFailure);
        Assert.Equal(2, host.Device.FramesPresented);
        Assert.True(_log.Contains("Screenshot", LogLevel.Error));
    }

    /// <summary>
    /// Records what a behaviour sees through the static Input and Application members. Entries are
    /// added in the order of the checks in Update, which the expected lists depend on.
    /// </summary>
    private sealed class FrameProbe : ScriptBehaviour
    {
        public int Updates;
        public int Quits;
        /// <summary>
        /// Updates is at least 1 when compared, so -1 means the probe never asks to quit.
        /// </summary>
        public int QuitAtFrame = -1;
        public readonly List<string> Seen = new();
        public readonly List<bool> Focus = new();

        protected override void Update()
        {
            Updates++;
            if (Input.GetKeyDown(KeyCode.Escape)) Seen.Add("Escape down");
            if (Input.TouchCount > 0) Seen.Add("touches " + Input.TouchCount);
            if (Input.InputString.Length > 0) Seen.Add("typed " + Input.InputString);
            if (Updates == QuitAtFrame) Application.Quit();
        }

        protected override void OnApplicationFocus(bool hasFocus) => Focus.Add(hasFocus);

        protected override void OnApplicationQuit()
        {
            Quits++;
            // Stored during quit, so the value reaches disk only if preferences are saved after
            // this callback.
            PreferenceStore.SetInt("frames", Updates);
        }
    }
}
