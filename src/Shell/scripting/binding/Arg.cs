/*
 * Binds script arguments to host types: each reader takes a stack and a position and hands the
 * value there to the matching read of the runtime. ClassBuilder captures a reader when a member is
 * registered and runs it on every script call, after the argument count check. The reader's type
 * argument also becomes the kind that ScriptApiRecorder lists, so choosing a reader sets both the
 * check and the documented kind. Readers keep no state; the caller supplies the position, 1 for a
 * function's first argument and 2 for a method's, whose object is at 1.
 */
using System.Numerics;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding;

/// <summary>The strict reads of the argument kinds the registrations use, one shared instance each.</summary>
public static class Arg
{
    public static readonly ArgReader<string?> String = static (s, p) => s.CheckString(p);
    public static readonly ArgReader<int> Int = static (s, p) => s.CheckInt(p);
    /// <summary>
    /// Listed as "int" in the script reference, like Int and Long, because KindOf joins the integer
    /// primitives; only the read itself tells them apart.
    /// </summary>
    public static readonly ArgReader<uint> UInt = static (s, p) => s.CheckUInt(p);
    public static readonly ArgReader<float> Float = static (s, p) => s.CheckFloat(p);
    public static readonly ArgReader<double> Double = static (s, p) => s.CheckNumber(p);
    public static readonly ArgReader<long> Long = static (s, p) => s.CheckLong(p);
    public static readonly ArgReader<bool> Bool = static (s, p) => s.CheckBool(p);
    public static readonly ArgReader<byte[]?> ByteString = static (s, p) => s.CheckByteString(p);
    public static readonly ArgReader<Vector2> Vector2 = static (s, p) => s.CheckVector2(p);
    public static readonly ArgReader<Vector3> Vector3 = static (s, p) => s.CheckVector3(p);
    public static readonly ArgReader<Quaternion> Quaternion = static (s, p) => s.CheckQuaternion(p);
    public static readonly ArgReader<Color> Color = static (s, p) => s.CheckColor(p);
    /// <summary>
    /// Goes through the generic value read, so it reads just as Value&lt;Rect&gt;() does.
    /// </summary>
    public static readonly ArgReader<Rect> Rect = static (s, p) => s.CheckValue<Rect>(p);
    public static readonly ArgReader<LuaFunctionRef?> Function = static (s, p) => s.CheckFunction(p);
    public static readonly ArgReader<LuaTableRef?> Table = static (s, p) => s.CheckTable(p);
    /// <summary>
    /// Converts whatever is at the position instead of checking for one kind; the reference lists
    /// it as "any".
    /// </summary>
    public static readonly ArgReader<object?> Any = static (s, p) => s.ToObject(p);

    /// <summary>A component class named by its script name ("Image"), as the calling state knows it.</summary>
    public static readonly ArgReader<Type> ComponentType = static (s, p) => ComponentTypes.Find(s.Vm, s.CheckString(p));

    /// <summary>An object of <typeparamref name="T"/> (or derived), or nil.</summary>
    public static ArgReader<T?> Object<T>() where T : class => ObjectReader<T>.Read;

    /// <summary>
    /// The element type also names the documented kind: Array&lt;int&gt;() is listed as "int[]".
    /// </summary>
    public static ArgReader<T[]?> Array<T>() => ArrayReader<T>.Read;

    public static ArgReader<T?> Delegate<T>() where T : System.Delegate => DelegateReader<T>.Read;

    public static ArgReader<T> Enum<T>() where T : struct, System.Enum => EnumReader<T>.Read;

    /// <summary>A boxed value type (rectangle, rect offset value) held by userdata.</summary>
    public static ArgReader<T> Value<T>() where T : struct => ValueReader<T>.Read;

    /// <summary>
    /// A static field of a generic class exists once per type argument, so repeated calls of
    /// Object&lt;T&gt;() for one T return the same delegate. The holders below work alike.
    /// </summary>
    private static class ObjectReader<T> where T : class
    {
        public static readonly ArgReader<T?> Read = static (s, p) => s.CheckObject<T>(p);
    }

    private static class ArrayReader<T>
    {
        public static readonly ArgReader<T[]?> Read = static (s, p) => s.CheckArray<T>(p);
    }

    private static class DelegateReader<T> where T : System.Delegate
    {
        public static readonly ArgReader<T?> Read = static (s, p) => s.CheckDelegate<T>(p);
    }

    private static class EnumReader<T> where T : struct, System.Enum
    {
        public static readonly ArgReader<T> Read = static (s, p) => s.CheckEnum<T>(p);
    }

    private static class ValueReader<T> where T : struct
    {
        public static readonly ArgReader<T> Read = static (s, p) => s.CheckValue<T>(p);
    }
}
