/*
 * Supplies the arithmetic for each kind of value a tween can animate, as one shared, stateless
 * plugin per type. Lerp gives the value for an eased share t, Add turns a relative end into an
 * absolute one, and Offset shifts a value by whole changes for incremental loops. An ease may
 * return t below 0 or above 1, so most number kinds run on past their ends, while the unsigned
 * kinds and text are held within what they can represent. Only the float and vector plugins read
 * the options.
 */
using System.Numerics;
using scenelib;
using Stagecraft.Tweening.Plugins.Options;

namespace Stagecraft.Tweening;

/// <summary>The value kinds tweens animate.</summary>
internal static class TweenPlugins
{
    public static readonly TweenPlugin<float> Float = new FloatPlugin();
    public static readonly TweenPlugin<double> Double = new DoublePlugin();
    public static readonly TweenPlugin<int> Int = new IntPlugin();
    public static readonly TweenPlugin<uint> UInt = new UIntPlugin();
    public static readonly TweenPlugin<long> Long = new LongPlugin();
    public static readonly TweenPlugin<ulong> ULong = new ULongPlugin();
    public static readonly TweenPlugin<string> String = new StringPlugin();
    public static readonly TweenPlugin<Vector2> Vector2 = new Vector2Plugin();
    public static readonly TweenPlugin<Vector3> Vector3 = new Vector3Plugin();
    public static readonly TweenPlugin<Vector4> Vector4 = new Vector4Plugin();
    public static readonly TweenPlugin<Quaternion> Quaternion = new QuaternionPlugin();
    public static readonly TweenPlugin<Color> Color = new ColorPlugin();
    public static readonly TweenPlugin<Rect> Rect = new RectPlugin();
    public static readonly TweenPlugin<RectOffset> RectOffset = new RectOffsetPlugin();

    /// <summary>
    /// MathF.Round sends halves to the even neighbour, so 2.5 snaps to 2 and 3.5 to 4.
    /// </summary>
    private static float Snap(float v, bool snapping) => snapping ? MathF.Round(v) : v;

    /// <summary>
    /// Gives one component of a vector. With a constraint set, a component other than the chosen
    /// one stays at its start value, unsnapped.
    /// </summary>
    private static float Axis(float from, float to, float t, AxisConstraint axis, AxisConstraint own, bool snapping) =>
        axis == AxisConstraint.None || axis == own ? Snap(from + (to - from) * t, snapping) : from;

    private sealed class FloatPlugin : TweenPlugin<float>
    {
        /// <summary>
        /// t is not clamped: from 0 to 10, a t of 1.1 gives 11, which lets an overshooting ease
        /// show.
        /// </summary>
        public override float Lerp(float from, float to, float t, in VectorOptions o) => Snap(from + (to - from) * t, o.Snapping);
        public override float Add(float a, float b) => a + b;
        public override float Offset(float value, float from, float to, int times) => value + (to - from) * times;
    }

    private sealed class DoublePlugin : TweenPlugin<double>
    {
        /// <summary>
        /// Snapping is not applied to doubles.
        /// </summary>
        public override double Lerp(double from, double to, float t, in VectorOptions o) => from + (to - from) * t;
        public override double Add(double a, double b) => a + b;
        public override double Offset(double value, double from, double to, int times) => value + (to - from) * times;
    }

    private sealed class IntPlugin : TweenPlugin<int>
    {
        /// <summary>
        /// The difference is taken in double because it can exceed an int, as from -2000000000 to
        /// 2000000000. Halves round to even: 0 to 5 at 0.5 gives 2.
        /// </summary>
        public override int Lerp(int from, int to, float t, in VectorOptions o) => (int)Math.Round(from + ((double)to - from) * t);
        public override int Add(int a, int b) => a + b;
        /// <summary>
        /// Widened to long for the same reason, so the difference does not wrap before it is
        /// multiplied.
        /// </summary>
        public override int Offset(int value, int from, int to, int times) => (int)(value + ((long)to - from) * times);
    }

    private sealed class UIntPlugin : TweenPlugin<uint>
    {
        /// <summary>
        /// Subtracting in uint would wrap when counting down. In double, 10 to 0 at t 1.1 gives -1,
        /// which the clamp turns into 0.
        /// </summary>
        public override uint Lerp(uint from, uint to, float t, in VectorOptions o) =>
            (uint)Math.Clamp(Math.Round(from + ((double)to - from) * t), 0, uint.MaxValue);
        public override uint Add(uint a, uint b) => a + b;
        public override uint Offset(uint value, uint from, uint to, int times) =>
            (uint)Math.Clamp(value + ((double)to - from) * times, 0, uint.MaxValue);
    }

    private sealed class LongPlugin : TweenPlugin<long>
    {
        /// <summary>
        /// A double holds whole numbers exactly only up to 2^53, so the change is scaled in
        /// decimal. At t 1 the end value is returned as it is, with no arithmetic.
        /// </summary>
        public override long Lerp(long from, long to, float t, in VectorOptions o) =>
            t == 1f ? to : from + (long)Math.Round(((decimal)to - from) * (decimal)t);
        public override long Add(long a, long b) => a + b;
        public override long Offset(long value, long from, long to, int times) => value + (to - from) * times;
    }

    private sealed class ULongPlugin : TweenPlugin<ulong>
    {
        public override ulong Lerp(ulong from, ulong to, float t, in VectorOptions o)
        {
            // Returns the exact end value without going through decimal.
            if (t == 1f) return to;
            decimal v = Math.Round(from + ((decimal)to - from) * (decimal)t);
            // Casting a decimal outside the ulong range throws, so the limits are tested before
            // the cast.
            return v <= 0 ? 0 : v >= ulong.MaxValue ? ulong.MaxValue : (ulong)v;
        }
        public override ulong Add(ulong a, ulong b) => a + b;
        public override ulong Offset(ulong value, ulong from, ulong to, int times)
        {
            // Decimal has room for this: the widest ulong difference times the largest int is
            // about 4e28, below its limit of about 7.9e28.
            decimal v = value + ((decimal)to - from) * times;
            return v <= 0 ? 0 : v >= ulong.MaxValue ? ulong.MaxValue : (ulong)v;
        }
    }

    /// <summary>Types the end text over the start text, one character after another.</summary>
    private sealed class StringPlugin : TweenPlugin<string>
    {
        public override string Lerp(string from, string to, float t, in VectorOptions o)
        {
            // A null text counts as an empty one.
            from ??= "";
            to ??= "";
            // Clamped because an overshooting t would otherwise ask for more characters than there
            // are, or fewer than none.
            int shown = (int)Math.Round(Math.Clamp(t, 0f, 1f) * to.Length);
            if (shown >= to.Length) return to;
            // The rest of the start text stays visible until the end text is complete. From
            // "abcdef" to "XY", t 0.5 shows "Xbcdef" and t 1 shows "XY". From "ab" to "WXYZ", t
            // 0.75 is already past the start text and shows "WXY".
            return shown >= from.Length ? to[..shown] : string.Concat(to.AsSpan(0, shown), from.AsSpan(shown));
        }
        public override string Add(string a, string b) => a + b;
        /// <summary>
        /// Text has no change to repeat, so the value comes back as it was.
        /// </summary>
        public override string Offset(string value, string from, string to, int times) => value;
    }

    private sealed class Vector2Plugin : TweenPlugin<Vector2>
    {
        /// <summary>
        /// A Z or W constraint matches neither component, so both stay at their start values.
        /// </summary>
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t, in VectorOptions o) => new(
            Axis(a.X, b.X, t, o.AxisConstraint, AxisConstraint.X, o.Snapping),
            Axis(a.Y, b.Y, t, o.AxisConstraint, AxisConstraint.Y, o.Snapping));
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Offset(Vector2 value, Vector2 from, Vector2 to, int times) => value + (to - from) * times;
    }

    private sealed class Vector3Plugin : TweenPlugin<Vector3>
    {
        /// <summary>
        /// With the constraint Y, going from (1, 2, 3) to (5, 6, 7) at t 0.5 gives (1, 4, 3).
        /// </summary>
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t, in VectorOptions o) => new(
            Axis(a.X, b.X, t, o.AxisConstraint, AxisConstraint.X, o.Snapping),
            Axis(a.Y, b.Y, t, o.AxisConstraint, AxisConstraint.Y, o.Snapping),
            Axis(a.Z, b.Z, t, o.AxisConstraint, AxisConstraint.Z, o.Snapping));
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Offset(Vector3 value, Vector3 from, Vector3 to, int times) => value + (to - from) * times;
    }

    private sealed class Vector4Plugin : TweenPlugin<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t, in VectorOptions o) => new(
            Axis(a.X, b.X, t, o.AxisConstraint, AxisConstraint.X, o.Snapping),
            Axis(a.Y, b.Y, t, o.AxisConstraint, AxisConstraint.Y, o.Snapping),
            Axis(a.Z, b.Z, t, o.AxisConstraint, AxisConstraint.Z, o.Snapping),
            Axis(a.W, b.W, t, o.AxisConstraint, AxisConstraint.W, o.Snapping));
        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public override Vector4 Offset(Vector4 value, Vector4 from, Vector4 to, int times) => value + (to - from) * times;
    }

    private sealed class QuaternionPlugin : TweenPlugin<System.Numerics.Quaternion>
    {
        /// <summary>
        /// The type is written in full because in an expression the bare name Quaternion means the
        /// plugin field above. Slerp takes the shorter arc.
        /// </summary>
        public override System.Numerics.Quaternion Lerp(System.Numerics.Quaternion a, System.Numerics.Quaternion b, float t, in VectorOptions o) =>
            System.Numerics.Quaternion.Slerp(a, b, t);
        /// <summary>
        /// The right factor turns first, so this is the turn a followed by the turn b; swapping
        /// them changes the result.
        /// </summary>
        public override System.Numerics.Quaternion Add(System.Numerics.Quaternion a, System.Numerics.Quaternion b) => b * a;
        public override System.Numerics.Quaternion Offset(System.Numerics.Quaternion value, System.Numerics.Quaternion from, System.Numerics.Quaternion to, int times)
        {
            // The step is the turn that takes from to to, since step * from equals to. From 10 to
            // 40 degrees about one axis it is 30 degrees, so two times adds 60. A count of 0
            // leaves the value alone.
            var step = to * System.Numerics.Quaternion.Inverse(from);
            for (int i = 0; i < times; i++) value = step * value;
            return value;
        }
    }

    private sealed class ColorPlugin : TweenPlugin<scenelib.Color>
    {
        public override scenelib.Color Lerp(scenelib.Color a, scenelib.Color b, float t, in VectorOptions o) => scenelib.Color.LerpUnclamped(a, b, t);
        public override scenelib.Color Add(scenelib.Color a, scenelib.Color b) => a + b;
        public override scenelib.Color Offset(scenelib.Color value, scenelib.Color from, scenelib.Color to, int times) => value + (to - from) * times;
    }

    private sealed class RectPlugin : TweenPlugin<scenelib.Rect>
    {
        public override scenelib.Rect Lerp(scenelib.Rect a, scenelib.Rect b, float t, in VectorOptions o) => new(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t);
        /// <summary>
        /// Sizes are added as well as positions, so a relative end of (0, 0, 10, 0) widens the
        /// rectangle by 10.
        /// </summary>
        public override scenelib.Rect Add(scenelib.Rect a, scenelib.Rect b) => new(a.X + b.X, a.Y + b.Y, a.Width + b.Width, a.Height + b.Height);
        public override scenelib.Rect Offset(scenelib.Rect v, scenelib.Rect from, scenelib.Rect to, int times) => new(
            v.X + (to.X - from.X) * times, v.Y + (to.Y - from.Y) * times,
            v.Width + (to.Width - from.Width) * times, v.Height + (to.Height - from.Height) * times);
    }

    /// <summary>Margins move side by side, rounded to whole units; each step hands out a new offset.</summary>
    private sealed class RectOffsetPlugin : TweenPlugin<scenelib.RectOffset>
    {
        /// <summary>
        /// Handles one margin. Double keeps the difference from overflowing, and halves round to
        /// even: 0 to 7 at 0.5 gives 4.
        /// </summary>
        private static int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t);

        public override scenelib.RectOffset Lerp(scenelib.RectOffset a, scenelib.RectOffset b, float t, in VectorOptions o) =>
            new(Lerp(a.Left, b.Left, t), Lerp(a.Right, b.Right, t), Lerp(a.Top, b.Top, t), Lerp(a.Bottom, b.Bottom, t));
        public override scenelib.RectOffset Add(scenelib.RectOffset a, scenelib.RectOffset b) =>
            new(a.Left + b.Left, a.Right + b.Right, a.Top + b.Top, a.Bottom + b.Bottom);
        /// <summary>
        /// Each margin moves by its own whole change: Left from 2 to 5 with times 2 adds 6.
        /// </summary>
        public override scenelib.RectOffset Offset(scenelib.RectOffset v, scenelib.RectOffset from, scenelib.RectOffset to, int times) =>
            new(v.Left + (to.Left - from.Left) * times, v.Right + (to.Right - from.Right) * times,
                v.Top + (to.Top - from.Top) * times, v.Bottom + (to.Bottom - from.Bottom) * times);
    }
}
