/*
 * Exposes Image to scripts as a MaskableGraphic. Each variable forwards to the host property of
 * the same meaning, and a helper adds further members before the class is closed.
 */
using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Image: draws a sprite, sliced, tiled or filled.</summary>
internal static class ImageBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Image>.Class(vm, typeof(MaskableGraphic));
        c.Method("SetNativeSize", i => i.SetNativeSize());
        // Shared by sprite and overrideSprite, which are separate host properties; either may be
        // set to null.
        var sprite = Arg.Object<Sprite>();
        c.Var("sprite", i => i.Sprite, sprite, (i, v) => i.Sprite = v);
        c.Var("overrideSprite", i => i.OverrideSprite, sprite, (i, v) => i.OverrideSprite = v);
        c.Var("type", i => i.Type, Arg.Enum<ImageType>(), (i, v) => i.Type = v);
        c.Var("preserveAspect", i => i.PreserveAspect, Arg.Bool, (i, v) => i.PreserveAspect = v);
        c.Var("fillCenter", i => i.FillCenter, Arg.Bool, (i, v) => i.FillCenter = v);
        c.Var("fillMethod", i => i.FillMethod, Arg.Enum<FillMethod>(), (i, v) => i.FillMethod = v);
        c.Var("fillAmount", i => i.FillAmount, Arg.Float, (i, v) => i.FillAmount = v);
        c.Var("fillClockwise", i => i.FillClockwise, Arg.Bool, (i, v) => i.FillClockwise = v);
        // A plain integer, not an enum like fillMethod, so nothing here checks it against the
        // chosen method.
        c.Var("fillOrigin", i => i.FillOrigin, Arg.Int, (i, v) => i.FillOrigin = v);
        c.Var("pixelsPerUnitMultiplier", i => i.PixelsPerUnitMultiplier, Arg.Float, (i, v) => i.PixelsPerUnitMultiplier = v);
        // Read-only: no setter is registered.
        c.Var("hasBorder", i => i.HasBorder);
        // Extends the same builder, so it has to come before Close.
        Engine.ExtensionMethods.BindImage(c);
        c.Close();
    }
}
