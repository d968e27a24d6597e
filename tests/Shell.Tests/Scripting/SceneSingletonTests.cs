/*
 * Covers how SceneSingleton and Singleton create, register, duplicate and destroy their instances.
 * Small service classes record their Init and Dispose calls in counters or event lists, and the
 * tests drive them through Instance, AddComponent and DestroyInstance. Destruction of scene
 * singletons normally takes effect at the end of a frame, so a test has to run _scene.Frame()
 * before it looks for the disposal. Plain singletons have no scene object and are disposed at
 * once.
 */
using Framework.GameCore;
using scenelib;
using Shell.Tests.Core;

namespace Shell.Tests.Scripting;

// One class per test: the registered instance and the destroyed flag are static per class.
[AutoSingleton(true)]
public sealed class OnDemandService : SceneSingleton<OnDemandService>
{
    /// <summary>
    /// Instance fields, so a value of 1 means once for this very object.
    /// </summary>
    public int Inits, Disposes;
    public override void Init() => Inits++;
    public override void Dispose() => Disposes++;
}

/// <summary>
/// A second on-demand class, needed to show that different services share one root object.
/// </summary>
[AutoSingleton(true)]
public sealed class SecondOnDemandService : SceneSingleton<SecondOnDemandService>
{
    public override void Init() { }
    public override void Dispose() { }
}

/// <summary>Carries no attribute of its own, so it inherits "not on demand" from the base.</summary>
public sealed class PlacedOnlyService : SceneSingleton<PlacedOnlyService>
{
    public override void Init() { }
    public override void Dispose() { }
}

[AutoSingleton(true)]
public sealed class DestroyedService : SceneSingleton<DestroyedService>
{
    /// <summary>
    /// Static because the test adds up the disposals of two instances, the registered one and a
    /// duplicate.
    /// </summary>
    public static int Disposes;
    public override void Init() { }
    public override void Dispose() => Disposes++;
}

public sealed class DuplicatedService : SceneSingleton<DuplicatedService>
{
    /// <summary>
    /// Entries carry the scene object's name, which tells the registered instance from the
    /// duplicate. The list is static, so the test clears it first.
    /// </summary>
    public static readonly List<string> Events = new();
    public override void Init() => Events.Add("init " + SceneObject.Name);
    public override void Dispose() => Events.Add("dispose " + SceneObject.Name);
}

/// <summary>Like the boot sequencer: a duplicate must not run the set-up a second time.</summary>
public sealed class BootLikeService : SceneSingleton<BootLikeService>
{
    public static readonly List<string> Events = new();
    /// <summary>
    /// With false, a duplicate skips Init, and the test shows that it skips Dispose too.
    /// </summary>
    protected override bool InitializesDuplicates => false;
    public override void Init() => Events.Add("init " + SceneObject.Name);
    public override void Dispose() => Events.Add("dispose " + SceneObject.Name);
}

public sealed class PlainSingleton : Singleton<PlainSingleton>
{
    /// <summary>
    /// Static because the instance is replaced during the test; construction and Init are counted
    /// apart to show that each happens once per instance.
    /// </summary>
    public static int Constructed, Inits, Disposes;
    public PlainSingleton() => Constructed++;
    public override void Init() => Inits++;
    public override void Dispose() => Disposes++;
}

[Collection(ProcessStateCollection.Name)]
public class SceneSingletonTests
{
    private readonly SceneFixture _scene = new();

    [Fact]
    public void An_on_demand_class_is_created_once_under_the_persistent_root_with_Init_run()
    {
        // Reading Instance is what creates the service, and Init has already run when the getter
        // returns.
        var first = OnDemandService.Instance!;
        Assert.Equal(1, first.Inits);
        Assert.Equal("OnDemandService", first.SceneObject.Name);
        var root = first.Transform.Parent!.SceneObject;
        Assert.Equal("SceneSingletons", root.Name);
        Assert.Same(first, OnDemandService.Instance);
        Assert.Same(root, SecondOnDemandService.Instance!.Transform.Parent!.SceneObject);
        Assert.Single(_scene.World.Roots, r => r.Name == "SceneSingletons");
        // Service and root must outlive a scene load; otherwise the next read would build a second
        // service.
        _scene.World.LoadScene();
        Assert.True(first.IsAlive);
        Assert.Same(first, OnDemandService.Instance);
    }

    [Fact]
    public void A_class_that_may_not_be_created_on_demand_is_null_until_one_is_placed()
    {
        // Asking must have no side effect: the world still has no root objects afterwards.
        // AddComponent alone then registers the placed service.
        Assert.Null(PlacedOnlyService.Instance);
        Assert.False(PlacedOnlyService.HasInstance());
        Assert.Empty(_scene.World.Roots);
        var placed = new SceneObject("placed").AddComponent<PlacedOnlyService>();
        Assert.Same(placed, PlacedOnlyService.Instance);
    }

    [Fact]
    public void DestroyInstance_is_for_good_and_the_disposal_waits_for_the_end_of_the_frame()
    {
        var service = DestroyedService.Instance!;
        // Added while a service is already registered, so this one is a duplicate; together they
        // account for the two disposals counted after the frame.
        var other = new SceneObject("other").AddComponent<DestroyedService>();
        DestroyedService.DestroyInstance();
        // The registration ends at once, while Dispose waits for the frame, so the count is still
        // 0 here.
        Assert.False(DestroyedService.HasInstance());
        Assert.Null(DestroyedService.Instance);
        Assert.Equal(0, DestroyedService.Disposes);
        _scene.Frame();
        Assert.Equal(2, DestroyedService.Disposes);
        Assert.False(service.IsAlive);
        // The class may be created on demand, yet Instance stays null: once destroyed, it is not
        // built again.
        Assert.Null(DestroyedService.Instance);
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void A_duplicate_runs_its_own_Init_leaves_the_registered_one_and_goes_at_the_end_of_the_frame()
    {
        DuplicatedService.Events.Clear();
        var registered = new SceneObject("first").AddComponent<DuplicatedService>();
        var duplicate = new SceneObject("second").AddComponent<DuplicatedService>();
        Assert.Same(registered, DuplicatedService.Instance);
        // Both Init calls run inside AddComponent, in order and before any frame.
        Assert.Equal(["init first", "init second"], DuplicatedService.Events);
        _scene.Frame();
        Assert.False(duplicate.SceneObject.IsAlive);
        // The duplicate's disposal must not clear the registration, which belongs to the first
        // instance.
        Assert.Same(registered, DuplicatedService.Instance);
        Assert.Equal(["init first", "init second", "dispose second"], DuplicatedService.Events);
    }

    [Fact]
    public void A_duplicate_of_a_run_once_class_neither_initialises_nor_disposes()
    {
        BootLikeService.Events.Clear();
        var registered = new SceneObject("first").AddComponent<BootLikeService>();
        var duplicate = new SceneObject("second").AddComponent<BootLikeService>();
        _scene.Frame();
        Assert.False(duplicate.IsAlive);
        Assert.Same(registered, BootLikeService.Instance);
        Assert.Equal(["init first"], BootLikeService.Events);
        // DestroyImmediate needs no frame. The final list has no "dispose second", so the
        // duplicate left without any clean-up call.
        scenelib.Object.DestroyImmediate(registered.SceneObject);
        Assert.Equal(["init first", "dispose first"], BootLikeService.Events);
    }

    [Fact]
    public void A_plain_singleton_is_made_once_and_made_fresh_after_DestroyInstance()
    {
        var first = PlainSingleton.Instance;
        Assert.Same(first, PlainSingleton.Instance);
        Assert.Equal((1, 1, 0), (PlainSingleton.Constructed, PlainSingleton.Inits, PlainSingleton.Disposes));
        PlainSingleton.DestroyInstance();
        // The second call finds no instance and must not dispose again, so the count stays at 1.
        PlainSingleton.DestroyInstance();
        Assert.Equal(1, PlainSingleton.Disposes);
        // Unlike a scene singleton, a plain one comes back: this read constructs and initialises a
        // new instance, giving (2, 2).
        Assert.NotSame(first, PlainSingleton.Instance);
        Assert.Equal((2, 2), (PlainSingleton.Constructed, PlainSingleton.Inits));
    }
}
