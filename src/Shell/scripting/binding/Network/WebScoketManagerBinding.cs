using Framework.GameCore;
using Framework.Network.WebSocket;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Network;

/// <summary>
/// Framework.Network.WebSocket.WebScoketManager: the scripts' one WebSocket connection and its four handlers.
/// SendMessage with one text sends it; its longer forms are the engine's component messaging, inherited.
/// </summary>
internal static class WebScoketManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<WebScoketManager>.Class(vm, typeof(SceneSingleton<WebScoketManager>));
        c.Raw("SetLuaFunction", Forms.Method("connectedHandler: function, errorHandler: function, messageReceived: function, closeHandler: function"), SetLuaFunction);
        c.Method("ConnectWebSocket", Arg.String, (m, address) => m.ConnectWebSocket(address));
        c.Method("CloseWebSocket", m => m.CloseWebSocket());
        c.Method("IsConnect", m => m.IsConnect());
        c.Method("ReConnect", Arg.String, (m, address) => m.ReConnect(address));
        c.Overloaded("SendMessage", Forms.Method(
            "message: string",
            "methodName: string, options: scenelib.SendMessageOptions",
            "methodName: string, value: any",
            "methodName: string, value: any, options: scenelib.SendMessageOptions"), SendMessage);
        c.Close();
    }

    private static int? SendMessage(LuaStack s)
    {
        if (!s.IsString(2)) return null;
        return s.ArgCount switch
        {
            2 => StackResults.NoResult(() => Self(s).SendMessage(s.CheckString(2)!)),
            3 when s.IsType<SendMessageOptions>(3) => StackResults.NoResult(() => Self(s).SendMessage(s.CheckString(2)!, null, s.CheckEnum<SendMessageOptions>(3))),
            3 => StackResults.NoResult(() => Self(s).SendMessage(s.CheckString(2)!, s.ToObject(3), SendMessageOptions.RequireReceiver)),
            4 when s.IsType<SendMessageOptions>(4) => StackResults.NoResult(() => Self(s).SendMessage(s.CheckString(2)!, s.ToObject(3), s.CheckEnum<SendMessageOptions>(4))),
            _ => null,
        };

        static WebScoketManager Self(LuaStack s) => ClassBuilder<WebScoketManager>.Self(s, "SendMessage");
    }

    /// <summary>(self, connected, error, message, closed): each a function or nil; a refused call keeps no handle.</summary>
    private static int SetLuaFunction(LuaStack s)
    {
        if (s.ArgCount != 5) throw ScriptErrors.ArgumentCount(s.ArgCount);
        var manager = ClassBuilder<WebScoketManager>.Self(s, "SetLuaFunction");
        var handlers = new LuaFunctionRef?[4];
        try
        {
            for (int i = 0; i < handlers.Length; i++) handlers[i] = s.CheckFunction(i + 2);
        }
        catch
        {
            foreach (var h in handlers) h?.Dispose();
            throw;
        }
        manager.SetLuaFunction(handlers[0], handlers[1], handlers[2], handlers[3]);
        return 0;
    }
}
