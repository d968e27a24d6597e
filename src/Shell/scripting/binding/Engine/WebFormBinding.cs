using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Engine;

/// <summary>scenelib.WebForm: a multipart form for a web request.</summary>
internal static class WebFormBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<WebForm>.Class(vm, null);
        c.Constructor(() => new WebForm());
        c.Overloaded("AddField", Forms.Method("fieldName: string, value: string|int"), s => s.ArgCount switch
        {
            3 when s.IsNumber(3) => NoResult(() => Self(s, "AddField").AddField(s.CheckString(2)!, s.CheckInt(3))),
            3 => NoResult(() => Self(s, "AddField").AddField(s.CheckString(2)!, s.CheckString(3) ?? "")),
            _ => null,
        });
        c.Overloaded("AddBinaryData", Forms.Method("fieldName: string, contents: byte string, fileName: string = nil, mimeType: string = nil"), s =>
 s.ArgCount switch
        {
            3 => NoResult(() => Self(s, "AddBinaryData").AddBinaryData(s.CheckString(2)!, Bytes(s))),
            4 => NoResult(() => Self(s, "AddBinaryData").AddBinaryData(s.CheckString(2)!, Bytes(s), s.CheckString(4))),
            5 => NoResult(() => Self(s, "AddBinaryData").AddBinaryData(s.CheckString(2)!, Bytes(s), s.CheckString(4), s.CheckString(5))),
            _ => null,
        });
        c.Var("count", f => f.Count);
        c.Close();
    }

    /// <summary>
    /// The contents sit in slot 3 in all three AddBinaryData forms; null is refused here, before
    /// the form is touched.
    /// </summary>
    private static byte[] Bytes(LuaStack s) => s.CheckByteString(3) ?? throw new ArgumentNullException("contents");

    private static WebForm Self(LuaStack s, string member) => ClassBuilder<WebForm>.Self(s, member);
}
