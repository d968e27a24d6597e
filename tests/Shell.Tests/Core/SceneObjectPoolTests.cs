/*
 * Pins down the pools that copy a template object and reuse released copies, in single-template
 * and per-id forms, for whole objects and for components. A copy goes from Get to the caller, back
 * through Release, which deactivates it, and out again in the order of release. Disposal is
 * deferred engine destruction, so those tests run a fixture frame before looking at the result.
 * Destroyed objects compare equal to null here.
 */
using Framework.Pool;
using scenelib;
using Object = scenelib.Object;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class SceneObjectPoolTests
{
    private readonly SceneFixture _scene = new();

    private static SceneObject Template(string name, bool active = true)
    {
        var template = new SceneObject(name);
        template.SetActive(active);
        return template;
    }

    [Fact]
    public void Released_objects_come_back_first_in_first_out_and_active()
    {
        var pool = new SceneObjectPool(Template("bullet", active: false));
        // Only reuse activates an object: a first copy stays inactive like its template, while a
        // and b come back active.
        var fresh = pool.Get();
        Assert.False(fresh.ActiveSelf);                 // a new copy keeps the template's state
        var a = pool.Get();
        var b = pool.Get();

        pool.Release(a);
        pool.Release(b);
        Assert.False(a.ActiveSelf);

        Assert.Same(a, pool.Get());
        Assert.True(a.ActiveSelf);
        Assert.Same(b, pool.Get());
        // Both idle objects are out again and fresh was never released, so the pool has to make
        // another copy.
        Assert.NotSame(fresh, pool.Get());
    }

    [Fact]
    public void A_second_release_and_idle_objects_destroyed_elsewhere_are_ignored()
    {
        var pool = new SceneObjectPool(Template("bullet"));
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        pool.Release(a);
        // Were the second release queued, a would be handed to two callers. The gets below must
        // give a, then c, then a new copy.
        pool.Release(a);
        pool.Release(b);
        pool.Release(c);
        // Destroyed while idle in the pool, so b must be skipped when its turn comes.
        Object.DestroyImmediate(b);

        Assert.Same(a, pool.Get());
        Assert.Same(c, pool.Get());
        var next = pool.Get();
        Assert.NotSame(a, next);
        Assert.True(next != null);
    }

    [Fact]
    public void A_component_pool_copies_the_templates_component()
    {
        var template = Template("marker");
        var own = template.AddComponent<Marker>();
        var pool = new SceneObjectPool<Marker>(template);

        var copy = pool.Get();
        Assert.NotSame(own, copy);
        pool.Release(copy);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.Same(copy, pool.Get());
        Assert.True(copy.SceneObject.ActiveSelf);

        var missing = new SceneObjectPool<Marker>(Template("plain"));
        // A template without the component is accepted by the constructor and fails only at the
        // first Get.
        Assert.Equal("_sourceObject为空", Assert.Throws<NullReferenceException>(() => missing.Get()).Message);
    }

    [Fact]
    public void Dispose_destroys_idle_objects_but_not_the_template()
    {
        var template = Template("bullet");
        var pool = new SceneObjectPool(template);
        var idle = pool.Get();
        var inUse = pool.Get();
        pool.Release(idle);

        pool.Dispose();
        // Destruction takes effect during the frame, so the null checks below need it to have run.
        _scene.Frame();

        Assert.True(idle == null);
        Assert.True(inUse != null);
        Assert.True(template != null);
        Assert.Equal("_sourceObject为空", Assert.Throws<NullReferenceException>(() => pool.Get()).Message);
        // An object still in use survives disposal but can no longer be returned, so its holder
        // has to destroy it.
        Assert.Throws<NullReferenceException>(() => pool.Release(inUse));
    }

    [Fact]
    public void An_id_pool_keeps_one_template_and_idle_list_per_id()
    {
        var pool = new SceneObjectIDPool();
        var first = Template("first");
        pool.SetSourceObject(1, first);
        // The first template for an id wins; this second call changes nothing, as the copy's name
        // shows.
        pool.SetSourceObject(1, Template("second"));

        var stray = new SceneObject("stray");
        pool.Release(5, stray);                         // id 5 was never asked for: nothing is kept
        Assert.True(stray.ActiveSelf);

        var a = pool.Get(1);
        Assert.StartsWith("first", a.Name);
        pool.Release(1, a);
        pool.Release(1, a);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.Get(1));
        Assert.True(a.ActiveSelf);
        Assert.NotSame(a, pool.Get(1));
        Assert.Throws<KeyNotFoundException>(() => pool.Get(2));
    }

    [Fact]
    public void Disposing_an_id_pool_destroys_templates_and_idle_objects_and_it_works_again()
    {
        var pool = new SceneObjectIDPool<Marker>();
        var template = Template("t").AddComponent<Marker>();
        pool.SetSourceObject(1, template);
        var idle = pool.Get(1);
        pool.Release(1, idle);

        pool.Dispose();
        _scene.Frame();

        // An id pool destroys its templates as well, unlike the single-template pool, so the id
        // needs a new source before the next Get.
        Assert.True(template == null);
        Assert.True(idle == null);
        pool.SetSourceObject(1, Template("again").AddComponent<Marker>());
        Assert.NotNull(pool.Get(1));
    }

    public sealed class Marker : Component { }
}
