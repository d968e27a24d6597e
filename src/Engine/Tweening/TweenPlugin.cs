using Stagecraft.Tweening.Plugins.Options;

namespace Stagecraft.Tweening;

/// <summary>The arithmetic a tween needs on one kind of value.</summary>
internal abstract class TweenPlugin<T>
{
    public abstract T Lerp(T from, T to, float t, in VectorOptions options);

    /// <summary><paramref name="a"/> + <paramref name="b"/>, for relative end values.</summary>
    public abstract T Add(T a, T b);

    /// <summary><paramref name="value"/> moved on by <paramref name="times"/> whole changes from <paramref name="from"/> to <paramref name="to"/> (incremental loops).</summary>
    public abstract T Offset(T value, T from, T to, int times);
}
