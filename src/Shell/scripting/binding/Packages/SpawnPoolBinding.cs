using scenelib;
using ScriptRuntime;
using Stagecraft.Pooling;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Pooling.SpawnPool: reuses instances of templates instead of destroying them.</summary>
internal static class SpawnPoolBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<SpawnPool>.Class(vm, typeof(ScriptBehaviour));
        var transform = Arg.Object<Transform>();
        c.Overloaded("Spawn", Forms.Method(
            "template: Transform, parent: Transform = nil -> Transform",
            "template: Transform, position: Vector3, rotation: Quaternion, parent: Transform = nil -> Transform"), s => s.ArgCount switch
        {
            2 => s.Return(Self(s, "Spawn").Spawn(transform(s, 2)!)),
            3 => s.Return(Self(s, "Spawn").Spawn(transform(s, 2)!, transform(s, 3))),
            4 => s.Return(Self(s, "Spawn").Spawn(transform(s, 2)!, s.CheckVector3(3), s.CheckQuaternion(4))),
            5 => s.Return(Self(s, "Spawn").Spawn(transform(s, 2)!, s.CheckVector3(3), s.CheckQuaternion(4), transform(s, 5))),
            _ => null,
        });
        c.Overloaded("Despawn", Forms.Method("instance: Transform, parent: Transform = nil -> bool", "instance: Transform, delay: float"), s =>
 s.ArgCount switch
        {
            2 => s.Return(Self(s, "Despawn").Despawn(transform(s, 2)!)),
            3 when s.IsNumber(3) => NoResult(() => Self(s, "Despawn").Despawn(transform(s, 2)!, s.CheckFloat(3))),
            3 => s.Return(Self(s, "Despawn").Despawn(transform(s, 2)!, transform(s, 3))),
            _ => null,
        });
        c.Method("DespawnAll", p => p.DespawnAll());
        c.Method("IsSpawned", transform, (p, instance) => p.IsSpawned(instance!));
        c.Var("poolName", p => p.PoolName);
        c.Var("group", p => p.Group);
        c.Var("instantiateDelegates", p => p.InstantiateDelegates, Arg.Delegate<SpawnPool.InstantiateDelegate>(), (p, v) => p.InstantiateDelegates = v);
        c.Var("destroyDelegates", p => p.DestroyDelegates, Arg.Delegate<SpawnPool.DestroyDelegate>(), (p, v) => p.DestroyDelegates = v);
        c.Close();
    }

    private static SpawnPool Self(LuaStack s, string member) => ClassBuilder<SpawnPool>.Self(s, member);
}
