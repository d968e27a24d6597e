using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Engine;

/// <summary>scenelib.WebRequest: one HTTP exchange, sent with SendWebRequest and read once isDone.</summary>
internal static class WebRequestBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<WebRequest>.Class(vm, null);
        c.Overloaded("New", Forms.Static("url: string, method: string = \"GET\" -> WebRequest"), s => s.ArgCount switch
        {
            1 => s.Return(new WebRequest(s.CheckString(1)!, "GET", new DownloadHandlerBuffer())),
            2 => s.Return(new WebRequest(s.CheckString(1)!, s.CheckString(2)!, new DownloadHandlerBuffer())),
            _ => throw ScriptErrors.InvalidConstructorArguments(c.FullName),
        });
        c.Function("Get", Arg.String, url => WebRequest.Get(url!));
        c.Overloaded("Post", Forms.Static("url: string, form: WebForm -> WebRequest", "url: string, body: byte string, contentType: string -> WebRequest"), s => s.ArgCount switch
        {
            2 => s.Return(WebRequest.Post(s.CheckString(1)!, s.CheckObject<WebForm>(2) ?? throw new ArgumentNullException("form"))),
            3 => s.Return(WebRequest.Post(s.CheckString(1)!, s.CheckByteString(2) ?? throw new ArgumentNullException("body"), s.CheckString(3)!)),
            _ => null,
        });
        c.Function("Put", Arg.String, Arg.ByteString, (url, body) => WebRequest.Put(url!, body!));
        c.Function("GetTexture", Arg.String, url => WebRequest.GetTexture(url!));
        c.Overloaded("GetAssetBundle", Forms.Static("url: string, crc: int = 0 -> WebRequest"), s => s.ArgCount switch
        {
            1 => s.Return(WebRequest.GetAssetBundle(s.CheckString(1)!)),
            2 => s.Return(WebRequest.GetAssetBundle(s.CheckString(1)!, s.CheckUInt(2))),
            _ => null,
        });
        // Without a type the clip takes whatever encoding the bytes are; the type is AudioFormat's number.
        c.Overloaded("GetAudioClip", Forms.Static("url: string, audioType: scenelib.AudioFormat = Unknown -> WebRequest"), s =>
 s.ArgCount switch
        {
            1 => s.Return(WebRequest.GetAudioClip(s.CheckString(1)!, AudioFormat.Unknown)),
            2 => s.Return(WebRequest.GetAudioClip(s.CheckString(1)!, s.CheckEnum<AudioFormat>(2))),
            _ => null,
        });
        c.Method("SetRequestHeader", Arg.String, Arg.String, (r, name, value) => r.SetRequestHeader(name!, value!));
        c.Method("GetRequestHeader", Arg.String, (r, name) => r.GetRequestHeader(name!));
        c.Method("GetResponseHeader", Arg.String, (r, name) => r.GetResponseHeader(name!));
        c.Method("SendWebRequest", r => r.SendWebRequest());
        c.Method("Abort", r => r.Abort());
        c.Method("Dispose", r => r.Dispose());
        c.Var("url", r => r.Url, Arg.String, (r, v) => r.Url = v!);
        c.Var("method", r => r.Method, Arg.String, (r, v) => r.Method = v!);
        c.Var("timeout", r => r.Timeout, Arg.Int, (r, v) => r.Timeout = v);
        c.Var("isDone", r => r.IsDone);
        c.Var("isNetworkError", r => r.IsNetworkError);
        c.Var("isHttpError", r => r.IsHttpError);
        c.Var("error", r => r.Error);
        // Status codes fit a script number; the 64-bit form would reach scripts as boxed int64.
        c.Var("responseCode", r => (int)r.ResponseCode);
        c.Var("text", r => r.Text);
        c.Var("texture", r => DownloadHandlerTexture.GetContent(r));
        c.Var("assetBundle", r => DownloadHandlerAssetBundle.GetContent(r));
        c.Var("audioClip", r => DownloadHandlerAudioClip.GetContent(r));
        c.Close();
    }
}
