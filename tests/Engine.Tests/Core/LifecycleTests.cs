using scenelib;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        var f = new EngineFixture();
        f.Frames(1); // the first frame only sets the clock's origin: no fixed step is due
        var go = new SceneObject("a");
        go.AddComponent<LifecycleRecorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], LifecycleRecorder.Journal);

        LifecycleRecorder.Journal.Clear();
        f.Frames(1);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], LifecycleRecorder.Journal);

        LifecycleRecorder.Journal.Clear();
        f.Loop.SetFocus(true);
        f.Loop.SetFocus(false);
        f.Loop.Quit();
        Object.Destroy(go);
        Assert.True(go.IsAlive); // deferred to the end of the frame
        f.Frames(1);
        Assert.Equal(["a.Focus:False", "a.Quit", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"],
            LifecycleRecorder.Journal);
        Assert.False(go.IsAlive);
        Assert.True(go == null);
    }

    [Fact]
    public void Enable_and_disable_run_across_a_subtree_and_start_waits_for_activity()
    {
        var f = new EngineFixture();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent<LifecycleRecorder>();
        child.AddComponent<LifecycleRecorder>();
        parent.SetActive(false);
        f.Frames(2);
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable", "p.OnDisable", "c.OnDisable"], LifecycleRecorder.Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        LifecycleRecorder.Journal.Clear();
        parent.SetActive(true);
        f.Frames(1);
        Assert.Equal(["p.OnEnable", "c.OnEnable", "p.Start", "c.Start"], LifecycleRecorder.Journal.Take(4));
    }

    [Fact]
    public void Disabled_behaviour_skips_frame_hooks_until_enabled_again()
    {
        var f = new EngineFixture();
        var r = new SceneObject("a").AddComponent<LifecycleRecorder>();
        r.Enabled = false;
        LifecycleRecorder.Journal.Clear();
        f.Frames(3);
        Assert.Empty(LifecycleRecorder.Journal);
        r.Enabled = true;
        f.Frames(1);
        Assert.Contains("a.Start", LifecycleRecorder.Journal);
        Assert.Contains("a.Update", LifecycleRecorder.Journal);
    }

    [Fact]
    public void Behaviours_disabling_each_other_mid_pass_are_neither_skipped_nor_run_twice()
    {
        var f = new EngineFixture();
        var a = new SceneObject("a").AddComponent<LifecycleRecorder>();
        var b = new SceneObject("b").AddComponent<LifecycleRecorder>();
        var c = new SceneObject("c").AddComponent<LifecycleRecorder>();
        f.Frames(1);
        a.OnHook = (self, hook) => { if (hook == "Update") { b.Enabled = false; b.Enabled = true; } };
        LifecycleRecorder.Journal.Clear();
        f.Frames(1);
        var updates = LifecycleRecorder.Journal.Where(l => l.EndsWith(".Update")).ToList();
        // b re-registered at the end of the list: it runs this frame after c, never twice.
        Assert.Equal(["a.Update", "c.Update", "b.Update"], updates);
    }

    [Fact]
    public void A_behaviour_of_an_earlier_world_switched_off_leaves_the_current_worlds_behaviours_scheduled()
    {
        new EngineFixture();
        var first = new SceneObject("first").AddComponent<LifecycleRecorder>();
        var second = new SceneObject("second").AddComponent<LifecycleRecorder>();
        var f = new EngineFixture();
        new SceneObject("a").AddComponent<LifecycleRecorder>();
        f.Frames(1);
        // Slots 0 and 1 of the earlier world's lists: taken from the current world's they would unschedule "a"
        // or point past its list's end.
        second.Enabled = false;
        first.Enabled = false;
        LifecycleRecorder.Journal.Clear();
        f.Frames(1);
        Assert.Contains("a.Update", LifecycleRecorder.Journal);
        Assert.DoesNotContain(LifecycleRecorder.Journal, l => l.StartsWith("first.") || l.StartsWith("second."));
        Assert.False(f.Log.Contains("Index", LogLevel.Error));
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_and_the_frame_goes_on()
    {
        var f = new EngineFixture();
        var bad = new SceneObject("bad").AddComponent<LifecycleRecorder>();
        bad.OnHook = (_, hook) => { if (hook == "Update") throw new InvalidOperationException("boom"); };
        new SceneObject("good").AddComponent<LifecycleRecorder>();
        f.Loop.LayoutStage.Add(() => throw new InvalidOperationException("stage boom"));
        bool drew = false;
        f.Loop.DrawStage.Add(() => drew = true);
        f.Frames(2);
        Assert.Contains("good.LateUpdate", LifecycleRecorder.Journal);
        Assert.True(drew);
        Assert.True(f.Log.Contains("boom", LogLevel.Error));
        Assert.True(f.Log.Contains("stage boom", LogLevel.Error));
    }

    [Fact]
    public void Destroying_a_component_runs_its_hooks_and_removes_it()
    {
        var f = new EngineFixture();
        var go = new SceneObject("a");
        var r = go.AddComponent<LifecycleRecorder>();
        f.Frames(1);
        Object.Destroy(r);
        Assert.Same(r, go.GetComponent<LifecycleRecorder>());
        f.Frames(1);
        Assert.Null(go.GetComponent<LifecycleRecorder>());
        Assert.True(r == null);
        Assert.True(go.IsAlive);
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], LifecycleRecorder.Journal.TakeLast(2));
    }

    [Fact]
    public void Destroy_with_delay_waits_for_scaled_time_and_immediate_destroy_does_not_wait()
    {
        var f = new EngineFixture();
        var later = new SceneObject("later");
        var now = new SceneObject("now");
        var child = new SceneObject("child");
        child.Transform.SetParent(now.Transform);
        Object.Destroy(later, 0.1f);
        Object.DestroyImmediate(now);
        Assert.True(now == null);
        Assert.True(child == null);
        Assert.Null(SceneObject.Find("now"));
        f.Frames(4); // 0.06 s of game time after the first frame
        Assert.True(later.IsAlive);
        f.Frames(3);
        Assert.False(later.IsAlive);
    }

    [Fact]
    public void Scene_load_keeps_only_persistent_roots()
    {
        var f = new EngineFixture();
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        var dropped = new SceneObject("dropped");
        Object.DontDestroyOnLoad(keptChild);
        bool built = false;
        f.World.LoadScene(_ => built = true);
        Assert.True(built);
        Assert.True(kept.IsAlive);
        Assert.True(keptChild.IsAlive);
        Assert.False(dropped.IsAlive);
        Assert.Equal([kept], f.World.Roots);
    }
}
