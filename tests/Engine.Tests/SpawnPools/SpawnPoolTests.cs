/*
 * Exercises pools that hand out instances of a template and take them back for reuse. Each test
 * first makes a TweenFixture for a fresh world, then creates a named pool and, where it needs
 * settings, registers a PrefabPool for the template before the first spawn. Delays are tested by
 * running frames through the fixture, at 0.02 s each. The pool classes are reached by their full
 * name because this namespace ends in SpawnPools too.
 */
using System.Numerics;
using scenelib;
using Stagecraft.Pooling;
using Engine.Tests.Tweening;

namespace Engine.Tests.SpawnPools;

public class SpawnPoolTests
{
    /// <summary>
    /// The template is switched off, so a spawned instance that is active shows that the pool
    /// itself turned it on.
    /// </summary>
    private static Transform Template(string name = "coin")
    {
        var t = new SceneObject(name).Transform;
        t.SceneObject.SetActive(false);
        return t;
    }

    [Fact]
    public void Preloaded_instances_are_handed_out_before_new_ones_are_made()
    {
        _ = new TweenFixture();
        var pool = Stagecraft.Pooling.SpawnPools.Create("coins");
        var template = Template();
        pool.CreatePrefabPool(new PrefabPool(template) { PreloadAmount = 3 });
        Assert.Equal(3, pool.Group.ChildCount);
        // The children are noted before any spawn, because the order in which they are handed out
        // is compared with this list.
        var preloaded = Enumerable.Range(0, 3).Select(i => pool.Group.GetChild(i)).ToList();
        Assert.All(preloaded, t => Assert.False(t.SceneObject.ActiveSelf));

        var a = pool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity)!;
        var b = pool.Spawn(template)!;
        Assert.Same(preloaded[0], a);
        Assert.Same(preloaded[1], b);
        Assert.True(a.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        Assert.Equal([a, b], pool.Spawned);

        pool.Spawn(template);
        // The three preloaded instances are used up by now, so this one has to be made, which
        // takes the total to 4.
        var fourth = pool.Spawn(template)!;
        Assert.DoesNotContain(fourth, preloaded);
        Assert.Equal(4, pool.GetPrefabPool(template)!.TotalCount);
    }

    [Fact]
    public void At_the_limit_spawning_is_refused_or_reuses_the_oldest()
    {
        _ = new TweenFixture();
        var template = Template();
        var strict = Stagecraft.Pooling.SpawnPools.Create("strict");
        // The limit also cuts the preload: 5 are asked for, but only 2 are made.
        strict.CreatePrefabPool(new PrefabPool(template) { LimitInstances = true, LimitAmount = 2, PreloadAmount = 5 });
        Assert.Equal(2, strict.Group.ChildCount);
        Assert.NotNull(strict.Spawn(template));
        Assert.NotNull(strict.Spawn(template));
        Assert.Null(strict.Spawn(template));

        var fifo = Stagecraft.Pooling.SpawnPools.Create("fifo");
        // The same template can be registered again here because prefab pools are kept per spawn
        // pool.
        fifo.CreatePrefabPool(new PrefabPool(template) { LimitInstances = true, LimitAmount = 2, LimitFirstInFirstOut = true });
        var first = fifo.Spawn(template)!;
        var second = fifo.Spawn(template)!;
        var third = fifo.Spawn(template, new Vector3(9, 0, 0), Quaternion.Identity)!;
        // At the limit of 2 the oldest spawned instance is taken back, moved to the new position
        // and put at the end of the list, so [first, second] becomes [second, third]. A caller
        // still holding the first reference now holds the third spawn.
        Assert.Same(first, third);
        Assert.Equal([second, third], fifo.Spawned);
        Assert.Equal(9f, third.Position.X);
    }

    [Fact]
    public void Despawning_goes_to_the_root_or_to_a_given_parent_and_unknown_objects_are_refused()
    {
        var f = new TweenFixture();
        var template = Template();
        var pool = Stagecraft.Pooling.SpawnPools.Create("fx");
        var stage = new SceneObject("stage").Transform;
        // No PrefabPool was registered for this template; the first spawn sets one up by itself.
        var a = pool.Spawn(template, stage)!;
        var b = pool.Spawn(template, stage)!;
        Assert.Same(stage, a.Parent);
        var shelf = new SceneObject("shelf").Transform;
        Assert.True(pool.Despawn(a, shelf));
        Assert.Same(shelf, a.Parent);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.True(pool.Despawn(b));
        Assert.Same(pool.Group, b.Parent);
        Assert.Empty(pool.Spawned);
        // A despawned instance no longer counts as spawned, so a second despawn returns false,
        // just as it does for an object the pool never made.
        Assert.False(pool.Despawn(b));
        Assert.False(pool.Despawn(new SceneObject("stranger").Transform));
        Assert.True(f.Engine.Log.Contains("stranger", LogLevel.Warning));
        // Parking an instance under another parent does not take it out of the pool. It went back
        // before b, so it is the next one out.
        Assert.Same(a, pool.Spawn(template));
    }

    [Fact]
    public void Surplus_despawned_instances_are_culled_after_the_delay()
    {
        var f = new TweenFixture();
        var template = Template();
        var pool = Stagecraft.Pooling.SpawnPools.Create("cull");
        // Four despawned instances shrink in passes one second apart, at most two at a time and
        // never below one: 4, then 2, then 1.
        var prefabPool = new PrefabPool(template) { CullDespawned = true, CullAbove = 1, CullDelay = 1f, CullMaxPerPass = 2 };
        pool.CreatePrefabPool(prefabPool);
        var spawned = Enumerable.Range(0, 4).Select(_ => pool.Spawn(template)!).ToList();
        pool.DespawnAll();
        // 0.9 s is 45 frames, just short of the first pass; the next 0.2 s carries the clock past
        // it.
        f.Seconds(0.9f);
        Assert.Equal(4, prefabPool.DespawnedInstances.Count);
        f.Seconds(0.2f);
        Assert.Equal(2, prefabPool.DespawnedInstances.Count);
        Assert.False(spawned[0].IsAlive);
        f.Seconds(1f);
        // Culling starts with the instances that were despawned first, so the last one survives.
        // This pass could remove two but stops at CullAbove.
        Assert.Same(spawned[3], Assert.Single(prefabPool.DespawnedInstances));
    }

    [Fact]
    public void Instantiate_and_destroy_delegates_replace_the_engine_calls()
    {
        var f = new TweenFixture();
        var template = Template();
        var pool = Stagecraft.Pooling.SpawnPools.Create("custom");
        var made = new List<SceneObject>();
        var destroyed = new List<SceneObject>();
        pool.InstantiateDelegates = (t, p, r) => { var o = new SceneObject("made"); made.Add(o); return o; };
        // The delegate stands in for the engine call, so it has to destroy the object itself as
        // well as record it.
        pool.DestroyDelegates = o => { destroyed.Add(o); Object.Destroy(o); };
        pool.CreatePrefabPool(new PrefabPool(template) { PreloadAmount = 2, CullDespawned = true, CullAbove = 0, CullDelay = 0.1f });
        Assert.Equal(2, made.Count);
        var x = pool.Spawn(template)!;
        pool.Despawn(x);
        f.Seconds(0.2f);
        // With CullAbove at 0 nothing is kept: the instance that was spawned and returned goes,
        // and so does the preloaded one that was never used.
        Assert.Equal(2, destroyed.Count);
    }

    [Fact]
    public void Pools_are_unique_by_name_and_leave_the_registry_with_their_root()
    {
        var f = new TweenFixture();
        var pool = Stagecraft.Pooling.SpawnPools.Create("ui");
        Assert.Throws<InvalidOperationException>(() => Stagecraft.Pooling.SpawnPools.Create("ui"));
        Assert.True(Stagecraft.Pooling.SpawnPools.TryGet("ui", out var found));
        Assert.Same(pool, found);
        var template = Template();
        pool.CreatePrefabPool(new PrefabPool(template));
        // A pool accepts one PrefabPool per template, and a second is refused even though it is a
        // different object.
        Assert.Throws<InvalidOperationException>(() => pool.CreatePrefabPool(new PrefabPool(template)));
        Object.Destroy(pool.SceneObject);
        // The name is looked up only after a frame has run; nothing here promises that it is free
        // sooner.
        f.Frames(1);
        Assert.False(Stagecraft.Pooling.SpawnPools.Contains("ui"));
        Assert.Equal("ui", Stagecraft.Pooling.SpawnPools.Create("ui").PoolName);
    }

    [Fact]
    public void A_delayed_despawn_happens_later_and_only_once()
    {
        var f = new TweenFixture();
        var template = Template();
        var pool = Stagecraft.Pooling.SpawnPools.Create("later");
        var x = pool.Spawn(template)!;
        pool.Despawn(x, 0.5f);
        f.Seconds(0.4f);
        Assert.True(pool.IsSpawned(x));
        f.Seconds(0.2f);
        Assert.False(pool.IsSpawned(x));
        // Despawning an object that the pool does not hold logs a warning, so an empty log
        // supports that the delayed call did not run again.
        Assert.Empty(f.Engine.Log.Lines);
    }
}
