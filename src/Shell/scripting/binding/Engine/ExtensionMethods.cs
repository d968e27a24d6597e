/*
 * Binds the shell's extension operations onto engine classes as ordinary script methods. Each Bind
 * method takes a builder that its caller has opened and must still close, and only adds members to
 * it. Fixed signatures use the typed Method helper; the others read the Lua stack themselves,
 * where slot 1 is the object and script arguments start at slot 2. Those handlers return the
 * number of results, with 0 for none, and overloaded ones return null when no form fits.
 */
using System.Numerics;
using Framework.Utils;
using scenelib;
using scenelib.UI;
using ScriptRuntime;
using Stagecraft.UIEffects;

namespace ScriptBinding.Engine;

/// <summary>
/// The shell's extension operations that scripts call as methods of engine classes; each class's registration binds
/// its own group, after its engine members. The object the method is called on is the extended value.
/// </summary>
internal static class ExtensionMethods
{
    /// <summary>Offered on every engine class: copies and destruction in the shell's own forms.</summary>
    public static void BindObject<T>(ClassBuilder<T> c) where T : scenelib.Object
    {
        // Position and rotation go together: a count of 1 is the plain copy and 3 the placed one,
        // while 2, a position alone, fits no form.
        c.Overloaded("InstantiateToSceneObject", Forms.Method(" -> SceneObject", "position: Vector3, rotation: Quaternion -> SceneObject"), s => s.ArgCount switch
        {
            1 => s.Return(ClassBuilder<T>.Self(s, "InstantiateToSceneObject").InstantiateToSceneObject()),
            3 => s.Return(ClassBuilder<T>.Self(s, "InstantiateToSceneObject").InstantiateToSceneObject(s.CheckVector3(2), s.CheckQuaternion(3))),
            _ => null,
        });
    }

    /// <summary>
    /// The single-axis setters take one float; the position and scale setters accept more than one
    /// argument type and so inspect slot 2 themselves.
    /// </summary>
    public static void BindTransform(ClassBuilder<Transform> c)
    {
        c.Method("SetX", Arg.Float, (t, x) => t.SetX(x));
        c.Method("SetY", Arg.Float, (t, y) => t.SetY(y));
        c.Method("SetZ", Arg.Float, (t, z) => t.SetZ(z));
        c.Method("SetLocalX", Arg.Float, (t, x) => t.SetLocalX(x));
        c.Method("SetLocalY", Arg.Float, (t, y) => t.SetLocalY(y));
        c.Method("SetLocalZ", Arg.Float, (t, z) => t.SetLocalZ(z));
        // Both vector types come in one slot, so the count cannot tell them apart; OnVector
        // decides by the value and picks one of the two delegates passed in.
        c.Overloaded("SetLocalPosition", Forms.Method("position: Vector2|Vector3"), s => s.ArgCount == 2 ? OnVector(s, "SetLocalPosition", LocalFlat, LocalFull) : null);
        c.Method("SetLocalPositionX", Arg.Float, (t, x) => t.SetLocalPositionX(x));
        c.Method("SetLocalPositionY", Arg.Float, (t, y) => t.SetLocalPositionY(y));
        c.Overloaded("SetPosition", Forms.Method("position: Vector2|Vector3"), s => s.ArgCount == 2 ? OnVector(s, "SetPosition", WorldFlat, WorldFull) : null);
        c.Method("SetPositionX", Arg.Float, (t, x) => t.SetPositionX(x));
        c.Method("SetPositionY", Arg.Float, (t, y) => t.SetPositionY(y));
        // A number scales by a single float and a table is read as a 3-vector. Unlike the position
        // setters, there is no separate path for a 2-vector here.
        c.Overloaded("SetLocalScale", Forms.Method("scale: float|Vector3"), s =>
        {
            // Null must be returned before anything is changed, since it says this call was not
            // handled; 0 says it was handled and has no results.
            if (s.ArgCount != 2) return null;
            if (s.IsNumber(2)) ClassBuilder<Transform>.Self(s, "SetLocalScale").SetLocalScale(s.CheckFloat(2));
            else if (s.IsTable(2)) ClassBuilder<Transform>.Self(s, "SetLocalScale").SetLocalScale(s.CheckVector3(2));
            else return null;
            return 0;
        });
        c.Method("SetAngleZ", Arg.Float, (t, angle) => t.SetAngleZ(angle));
        c.Method("SetLocalAngleZ", Arg.Float, (t, angle) => t.SetLocalAngleZ(angle));
        c.Method("SetCircleOutLine", Arg.Vector2, Arg.Color, (t, distance, color) => t.SetCircleOutLine(distance, color));
        c.Method("SetShadow", Arg.Vector2, Arg.Color, (t, distance, color) => t.SetShadow(distance, color));
    }

    public static void BindText(ClassBuilder<Text> c) =>
        c.Raw("ChangeFontStyle", Forms.Method("vec1: Vector2, color1: Color, vec2: Vector2, color2: Color, size: int"), s =>
        {
            // Five arguments plus the object make 6. There is one form only, so a wrong count
            // throws here instead of returning null, and the count reported includes the object.
            if (s.ArgCount != 6) throw ScriptErrors.ArgumentCount(s.ArgCount);
            ClassBuilder<Text>.Self(s, "ChangeFontStyle").ChangeFontStyle(s.CheckVector2(2), s.CheckColor(3), s.CheckVector2(4), s.CheckColor(5), s.CheckInt(6));
            return 0;
        });

    public static void BindRectTransform(ClassBuilder<RectTransform> c) =>
        c.Method("GetContentSizeDelta", r => r.GetContentSizeDelta());

    public static void BindCanvas(ClassBuilder<Canvas> c)
    {
        c.Method("ScreenPointToLocalPoint", Arg.Vector3, (canvas, position) => canvas.ScreenPointToLocalPoint(position));
        c.Method("WorldToCanvas", Arg.Vector3, Arg.Object<Camera>(), (canvas, position, camera) => canvas.WorldToCanvas(position, camera));
    }

    public static void BindParticleSystem(ClassBuilder<ParticleSystem> c)
    {
        c.Method("SetParticleSpeed", Arg.Float, (p, speed) => p.SetParticleSpeed(speed));
        // The script passes one flat list in which each colour or alpha is followed at once by its
        // time. Reordering the reads below would pair values with the wrong times without any type
        // error among the floats.
        c.Raw("SetParticleColorLifeTime", Forms.Method("color1: Color, time1: float, color2: Color, time2: float, "
            + "alpha1: float, alphaTime1: float, alpha2: float, alphaTime2: float, alpha3: float, alphaTime3: float, alpha4: float, alphaTime4: float"), s =>
        {
            // Two colour pairs take 4 arguments and four alpha pairs take 8; with the object that
            // makes 13. Colours fill slots 2 to 5, alphas slots 6 to 13.
            if (s.ArgCount != 13) throw ScriptErrors.ArgumentCount(s.ArgCount);
            ClassBuilder<ParticleSystem>.Self(s, "SetParticleColorLifeTime").SetParticleColorLifeTime(
                s.CheckColor(2), s.CheckFloat(3), s.CheckColor(4), s.CheckFloat(5),
                s.CheckFloat(6), s.CheckFloat(7), s.CheckFloat(8), s.CheckFloat(9),
                s.CheckFloat(10), s.CheckFloat(11), s.CheckFloat(12), s.CheckFloat(13));
            return 0;
        });
        c.Raw("SetParticle4ColorLifeTime", Forms.Method("color1: Color, time1: float, color2: Color, time2: float, color3: Color, time3: float, color4: Color, time4: float, "
            + "alpha1: float, alphaTime1: float, alpha2: float, alphaTime2: float, alpha3: float, alphaTime3: float, alpha4: float, alphaTime4: float"), s =>
        {
            // Four colour pairs and four alpha pairs take 8 arguments each; with the object that
            // makes 17. The alphas therefore start at slot 10, not at slot 6 as in the two-colour
            // method.
            if (s.ArgCount != 17) throw ScriptErrors.ArgumentCount(s.ArgCount);
            ClassBuilder<ParticleSystem>.Self(s, "SetParticle4ColorLifeTime").SetParticle4ColorLifeTime(
                s.CheckColor(2), s.CheckFloat(3), s.CheckColor(4), s.CheckFloat(5),
                s.CheckColor(6), s.CheckFloat(7), s.CheckColor(8), s.CheckFloat(9),
                s.CheckFloat(10), s.CheckFloat(11), s.CheckFloat(12), s.CheckFloat(13),
                s.CheckFloat(14), s.CheckFloat(15), s.CheckFloat(16), s.CheckFloat(17));
            return 0;
        });
    }

    public static void BindImage(ClassBuilder<Image> c) =>
        c.Method("SetUiEffectColor", Arg.Color, (image, color) => image.SetUiEffectColor(color));

    public static void BindButton(ClassBuilder<Button> c)
    {
        // One reader serves all three sprite arguments, since the slot is given to it at each
        // read.
        var sprite = Arg.Object<Sprite>();
        c.Method("AddButtonState", sprite, sprite, sprite, (b, highlighted, pressed, disabled) => b.AddButtonState(highlighted, pressed, disabled));
    }

    /// <summary>
    /// The speed comes first and the state name second.
    /// </summary>
    public static void BindAnimation(ClassBuilder<Animation> c) =>
        c.Method("PlayingChangeSpeed", Arg.Float, Arg.String, (a, speed, state) => a.PlayingChangeSpeed(speed, state!));

    public static void BindAnimator(ClassBuilder<Animator> c)
    {
        // Both forms have a count of 2, so the type in slot 2 decides. Unlike the parameter
        // accessors in AnimatorBinding, a value that is neither string nor number gives null here
        // and never reaches CheckInt.
        c.Overloaded("IsPlaying", Forms.Method("stateName: string -> bool", "stateHash: int -> bool"), s => s.ArgCount switch
        {
            2 when s.IsString(2) => s.Return(ClassBuilder<Animator>.Self(s, "IsPlaying").IsPlaying(s.CheckString(2)!)),
            2 when s.IsNumber(2) => s.Return(ClassBuilder<Animator>.Self(s, "IsPlaying").IsPlaying(s.CheckInt(2))),
            _ => null,
        });
        c.Overloaded("IsPlayFinished", Forms.Method("stateName: string -> bool", "stateHash: int -> bool"), s =>
 s.ArgCount switch
        {
            2 when s.IsString(2) => s.Return(ClassBuilder<Animator>.Self(s, "IsPlayFinished").IsPlayFinished(s.CheckString(2)!)),
            2 when s.IsNumber(2) => s.Return(ClassBuilder<Animator>.Self(s, "IsPlayFinished").IsPlayFinished(s.CheckInt(2))),
            _ => null,
        });
    }

    public static void BindGradient(ClassBuilder<GradientEffect> c) =>
        c.Method("SetGradientColor", Arg.Color, Arg.Color, (g, color1, color2) => g.SetGradientColor(color1, color2));

    /// <summary>
    /// The parameter type of each delegate selects the extension overload: Vector2 for the flat
    /// one, Vector3 for the full one. The pairs differ only in local or world position.
    /// </summary>
    private static readonly Action<Transform, Vector2> LocalFlat = static (t, v) => t.SetLocalPosition(v);
    private static readonly Action<Transform, Vector3> LocalFull = static (t, v) => t.SetLocalPosition(v);
    private static readonly Action<Transform, Vector2> WorldFlat = static (t, v) => t.SetPosition(v);
    private static readonly Action<Transform, Vector3> WorldFull = static (t, v) => t.SetPosition(v);

    /// <summary>A 2-vector sets (x, y, 0); any other vector table is read as a 3-vector.</summary>
    private static int OnVector(LuaStack s, string member, Action<Transform, Vector2> flat, Action<Transform, Vector3> full)
    {
        // The object is read before the vector, and the setter runs only after both reads, so a
        // failing read leaves the transform unchanged.
        var t = ClassBuilder<Transform>.Self(s, member);
        if (s.ToObject(2) is Vector2 v2) flat(t, v2);
        else full(t, s.CheckVector3(2));
        return 0;
    }
}
