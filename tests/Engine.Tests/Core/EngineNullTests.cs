using scenelib;

namespace Engine.Tests.Core;

public class EngineNullTests
{
    [Fact]
    public void Destroyed_objects_compare_equal_to_null_and_convert_to_false()
    {
        var f = new EngineFixture();
        var go = new SceneObject("a");
        var component = go.AddComponent<LifecycleRecorder>();
        Object alias = go;
        Assert.True(go != null);
        Assert.True((bool)go);
        Object.DestroyImmediate(go);
        Assert.True(go == null);
        Assert.True(alias == null);
        Assert.True(component == null);
        Assert.False((bool)component);
        Assert.False(go!.IsAlive);
        Assert.True(go!.Equals(null));
        Assert.False(go is null); // the reference itself is still there: liveness needs == or IsAlive
    }

    [Fact]
    public void Find_and_type_queries_skip_inactive_and_destroyed_objects()
    {
        var f = new EngineFixture();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var first = child.AddComponent<LifecycleRecorder>();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<LifecycleRecorder>();
        hidden.SetActive(false);

        Assert.Same(child, SceneObject.Find("child"));
        Assert.Same(child, SceneObject.Find("root/child"));
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Same(first, SceneObject.FindFirstOfType<LifecycleRecorder>());
        Assert.Same(first, root.GetComponentInChildren<ScriptBehaviour>()); // found through its base type
        Assert.Equal(3, root.GetComponentsInChildren<Component>().Length); // two transforms and the recorder
        first.Enabled = false;
        Assert.Null(SceneObject.FindFirstOfType<LifecycleRecorder>());
    }
}
