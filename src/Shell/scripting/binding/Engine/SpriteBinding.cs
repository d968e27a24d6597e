/*
 * Lets scripts cut a sprite out of a texture and read back its settings; no variable has a setter,
 * so a different region or pivot takes a new sprite.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Sprite: a region of a texture.</summary>
internal static class SpriteBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Sprite>.Class(vm, typeof(scenelib.Object));
        // Only the count picks the form, and the Check calls then convert each argument. With
        // three, pixelsPerUnit is left to Sprite.Create.
        c.Overloaded("Create", Forms.Static("texture: Texture2D, rect: Rect, pivot: Vector2, pixelsPerUnit: float = 100 -> Sprite"), s =>
 s.ArgCount switch
        {
            3 => s.Return(Sprite.Create(s.CheckObject<Texture2D>(1)!, s.CheckValue<Rect>(2), s.CheckVector2(3))),
            4 => s.Return(Sprite.Create(s.CheckObject<Texture2D>(1)!, s.CheckValue<Rect>(2), s.CheckVector2(3), s.CheckFloat(4))),
            _ => null,
        });
        EngineObjectMembers.Bind(c);
        c.Var("texture", o => o.Texture);
        c.Var("rect", o => o.Rect);
        c.Var("pivot", o => o.Pivot);
        c.Var("pixelsPerUnit", o => o.PixelsPerUnit);
        c.Var("border", o => o.Border);
        c.Close();
    }
}
