/*
 * Checks the life cycle of pooled objects: Get hands out an idle object or creates one and stamps
 * it with a sequence number, and Release clears the stamp and returns it to its pool. Sequence
 * numbers and idle objects belong to the pool of one type, so the exact numbers expected here
 * depend on no other test touching that type.
 */
using Framework.Pool;

namespace Shell.Tests.Core;

/// <summary>Each test uses a pooled type of its own: the class pools are process-wide.</summary>
public sealed class ClassObjPoolTests
{
    public sealed class Packet : PooledClassObject
    {
        /// <summary>
        /// Survives a release because the object itself is reused, so one list shows both of its
        /// uses.
        /// </summary>
        public readonly List<string> Journal = new();
        /// <summary>
        /// The journal entry "use 1" proves that the sequence number is already set when OnUse
        /// runs.
        /// </summary>
        public override void OnUse() => Journal.Add("use " + usingSeq);
        public override void OnRelease() => Journal.Add("release");
    }

    public sealed class Reused : PooledClassObject { }
    public sealed class Sequenced : PooledClassObject { }
    public sealed class Twice : PooledClassObject { }
    public sealed class Sized : PooledClassObject { }

    [Fact]
    public void A_released_object_is_reused_with_the_next_sequence_number()
    {
        var first = ClassObjPool<Packet>.Get();
        Assert.Equal(1u, first.usingSeq);
        Assert.Same(ClassObjPool<Packet>.Instance, first.holder);

        first.Release();
        // Zero marks an object that is not in use; numbers handed out start at 1.
        Assert.Equal(0u, first.usingSeq);
        Assert.Null(first.holder);

        var second = ClassObjPool<Packet>.Get();
        Assert.Same(first, second);
        Assert.Equal(2u, second.usingSeq);
        Assert.Equal(["use 1", "release", "use 2"], second.Journal);
    }

    [Fact]
    public void Idle_objects_come_back_last_in_first_out()
    {
        var a = ClassObjPool<Reused>.Get();
        var b = ClassObjPool<Reused>.Get();
        a.Release();
        b.Release();

        Assert.Same(b, ClassObjPool<Reused>.Get());
        Assert.Same(a, ClassObjPool<Reused>.Get());
        // Both idle objects are taken again by now, so the pool has to create a new one.
        Assert.NotSame(a, ClassObjPool<Reused>.Get());
    }

    [Fact]
    public void NewSeq_takes_a_number_between_uses()
    {
        var a = ClassObjPool<Sequenced>.Get();
        // With `a` holding 1, NewSeq returns 2 and the next Get is stamped 3: both draw on the
        // same counter.
        Assert.Equal(a.usingSeq + 1, ClassObjPool<Sequenced>.NewSeq());
        Assert.Equal(a.usingSeq + 2, ClassObjPool<Sequenced>.Get().usingSeq);
    }

    [Fact]
    public void A_second_release_does_nothing_also_when_given_to_the_pool_directly()
    {
        var a = ClassObjPool<Twice>.Get();
        a.Release();
        a.Release();
        ClassObjPool<Twice>.Instance.Release(a);

        // Had a repeated release stored the object twice, the pool would hand it to two users; the
        // second Get must therefore return a different object.
        Assert.Same(a, ClassObjPool<Twice>.Get());
        Assert.NotSame(a, ClassObjPool<Twice>.Get());
    }

    [Fact]
    public void Capacity_cannot_drop_below_the_idle_count()
    {
        var pool = ClassObjPool<Sized>.Instance;
        Assert.Equal(128, pool.Capacity);
        ClassObjPool<Sized>.Get().Release();
        // Takes the idle object out again and keeps it, so `x` and `y` are new objects and
        // releasing them leaves exactly two idle. A capacity of 1 is then refused, while 2, equal
        // to the idle count, is accepted.
        ClassObjPool<Sized>.Get();
        var x = ClassObjPool<Sized>.Get();
        var y = ClassObjPool<Sized>.Get();
        x.Release();
        y.Release();

        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Capacity = 1);
        pool.Capacity = 2;
        Assert.Equal(2, pool.Capacity);
    }
}
