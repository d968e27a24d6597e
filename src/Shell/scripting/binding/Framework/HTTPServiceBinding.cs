using Framework.GameCore.Service;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Framework;

/// <summary>
/// Framework.GameCore.Service.HTTPService: the scripts' HTTP calls. Omitted callbacks are nil. PostFrom takes a
/// script table (with script functions) first and a host dictionary of strings (with host callbacks) second.
/// </summary>
internal static class HTTPServiceBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<HTTPService>.Class(vm, null);
        c.Overloaded("Get", Forms.Static("url: string, callback: function = nil"), s => s.ArgCount switch
        {
            1 => NoResult(() => HTTPService.Get(Url(s), null)),
            2 => NoResult(() => HTTPService.Get(Url(s), s.CheckFunction(2))),
            _ => null,
        });
        c.Function("GetTexture", Arg.String, Arg.Function, (url, callback) => HTTPService.GetTexture(url!, callback));
        c.Function("GetSprite", Arg.String, Arg.Function, (url, callback) => HTTPService.GetSprite(url!, callback));
        c.Overloaded("PostFrom", Forms.Static(
            "url: string, json: table, callback: function = nil, failCallback: function = nil",
            "url: string, json: dictionary of string to string, callback: System.Action_string = nil, failCallback: System.Action_string = nil"), s => s.ArgCount is >= 2 and <= 4 ? PostFrom(s) : null);
        c.Overloaded("Post", Forms.Static("url: string, json: string, callback: function = nil"), s =>
 s.ArgCount switch
        {
            2 => NoResult(() => HTTPService.Post(Url(s), s.CheckString(2)!, null)),
            3 => NoResult(() => HTTPService.Post(Url(s), s.CheckString(2)!, s.CheckFunction(3))),
            _ => null,
        });
        c.Constructor(() => new HTTPService());
        c.Close();
    }

    private static int? PostFrom(LuaStack s)
    {
        // All positions are tested before any is read, so a mismatch falls through to the
        // dictionary form without side effects here. With 3 arguments, position 4 counts as
        // fitting because it was not given.
        if (s.IsString(1) && s.IsType<LuaTableRef>(2) && Fits<LuaFunctionRef>(s, 3) && Fits<LuaFunctionRef>(s, 4))
        {
            // The table handle is disposed when this method exits, so the host call has to read
            // the table before it returns and must not keep the handle for its reply.
            using var json = s.CheckTable(2);
            return NoResult(() => HTTPService.PostFrom(Url(s), json, Optional(s, 3, s.CheckFunction), Optional(s, 4, s.CheckFunction)));
        }
        if (s.IsString(1) && s.IsType<Dictionary<string, string>>(2) && Fits<Action<string>>(s, 3) && Fits<Action<string>>(s, 4))
        {
            return NoResult(() => HTTPService.PostFrom(Url(s), s.CheckObject<Dictionary<string, string>>(2),
                Optional(s, 3, s.CheckDelegate<Action<string>>), Optional(s, 4, s.CheckDelegate<Action<string>>)));
        }
        return null;
    }

    /// <summary>An argument that was not given fits any optional position.</summary>
    private static bool Fits<T>(LuaStack s, int pos) => pos > s.ArgCount || s.IsType<T>(pos);

    /// <summary>
    /// The reader runs only for a position that was given. With 2 arguments both callbacks are null
    /// and the stack is not touched at 3 or 4.
    /// </summary>
    private static T? Optional<T>(LuaStack s, int pos, Func<int, T?> read) where T : class => pos > s.ArgCount ? null : read(pos);

    /// <summary>
    /// A nil URL throws here, before the host call starts.
    /// </summary>
    private static string Url(LuaStack s) => s.CheckString(1) ?? throw new ArgumentNullException("url");
}
