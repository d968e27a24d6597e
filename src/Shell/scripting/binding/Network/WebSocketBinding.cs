using Platform.WebSockets;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Network;

/// <summary>
/// Platform.WebSockets.WebSocket: the client connection behind WebScoketManager. Scripts may make, open, send on and
/// close one; its events are host events, subscribed by host code.
/// </summary>
internal static class WebSocketBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<WebSocket>.Class(vm, null);
        c.Overloaded("New", Forms.Static("url: string -> WebSocket"), s => s.ArgCount == 1 && s.IsString(1)
            ? s.Return(new WebSocket(s.CheckString(1)!))
            : throw ScriptErrors.InvalidConstructorArguments(c.FullName));
        c.Method("Open", w => w.Open());
        c.Overloaded("Send", Forms.Method("text: string -> bool", "data: byte string -> bool"), s => s.ArgCount switch
        {
            2 when s.IsString(2) => s.Return(Self(s, "Send").Send(s.CheckString(2)!)),
            2 => s.Return(Self(s, "Send").Send(s.CheckByteString(2) ?? throw new ArgumentNullException("data"))),
            _ => null,
        });
        c.Overloaded("Close", Forms.Method("", "code: int, reason: string"), s =>
 s.ArgCount switch
        {
            1 => NoResult(Self(s, "Close").Close),
            3 => NoResult(() => Self(s, "Close").Close(CloseCode(s.CheckInt(2)), s.CheckString(3) ?? "")),
            _ => null,
        });
        c.Var("IsOpen", w => w.IsOpen);
        c.Var("Url", w => w.Uri.OriginalString);
        c.Var("KeepAlive", w => w.KeepAlive, Arg.Bool, (w, v) => w.KeepAlive = v);
        c.Var("MaxMessageSize", w => w.MaxMessageSize, Arg.Int, (w, v) => w.MaxMessageSize = v);
        c.Close();
    }

    /// <summary>
    /// Checks only that the code fits a ushort, since a plain cast would wrap: 66536 would become
    /// 1000.
    /// </summary>
    private static ushort CloseCode(int code) => code is >= 0 and <= ushort.MaxValue
        ? (ushort)code
        : throw new ArgumentOutOfRangeException(nameof(code), code, "A close code must be 1000-1003, 1007-1014 or 3000-4999");

    private static WebSocket Self(LuaStack s, string member) => ClassBuilder<WebSocket>.Self(s, member);
}
