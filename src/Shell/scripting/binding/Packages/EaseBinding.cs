/*
 * Registers the Ease enum for scripts by pairing a script name with each listed member, from Unset
 * through the curve families to Custom. The table is written by hand, and Close ends it.
 * TweensBinding takes and returns these values through its defaultEase property.
 */
using ScriptRuntime;
using Stagecraft.Tweening;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.Ease: the easing curves.</summary>
internal static class EaseBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Ease>.Enum(vm);
        // The compiler checks the member on the right but not the string on the left, so a
        // misspelt name would only show up in scripts. Keep the two spelled alike, and give a new
        // Ease member its own line before Close.
        c.EnumValue("Unset", Ease.Unset);
        c.EnumValue("Linear", Ease.Linear);
        c.EnumValue("InSine", Ease.InSine);
        c.EnumValue("OutSine", Ease.OutSine);
        c.EnumValue("InOutSine", Ease.InOutSine);
        c.EnumValue("InQuad", Ease.InQuad);
        c.EnumValue("OutQuad", Ease.OutQuad);
        c.EnumValue("InOutQuad", Ease.InOutQuad);
        c.EnumValue("InCubic", Ease.InCubic);
        c.EnumValue("OutCubic", Ease.OutCubic);
        c.EnumValue("InOutCubic", Ease.InOutCubic);
        c.EnumValue("InQuart", Ease.InQuart);
        c.EnumValue("OutQuart", Ease.OutQuart);
        c.EnumValue("InOutQuart", Ease.InOutQuart);
        c.EnumValue("InQuint", Ease.InQuint);
        c.EnumValue("OutQuint", Ease.OutQuint);
        c.EnumValue("InOutQuint", Ease.InOutQuint);
        c.EnumValue("InExpo", Ease.InExpo);
        c.EnumValue("OutExpo", Ease.OutExpo);
        c.EnumValue("InOutExpo", Ease.InOutExpo);
        c.EnumValue("InCirc", Ease.InCirc);
        c.EnumValue("OutCirc", Ease.OutCirc);
        c.EnumValue("InOutCirc", Ease.InOutCirc);
        c.EnumValue("InElastic", Ease.InElastic);
        c.EnumValue("OutElastic", Ease.OutElastic);
        c.EnumValue("InOutElastic", Ease.InOutElastic);
        c.EnumValue("InBack", Ease.InBack);
        c.EnumValue("OutBack", Ease.OutBack);
        c.EnumValue("InOutBack", Ease.InOutBack);
        c.EnumValue("InBounce", Ease.InBounce);
        c.EnumValue("OutBounce", Ease.OutBounce);
        c.EnumValue("InOutBounce", Ease.InOutBounce);
        c.EnumValue("Custom", Ease.Custom);
        c.Close();
    }
}
