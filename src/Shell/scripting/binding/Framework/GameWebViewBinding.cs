using Framework.GameCore;
using Framework.GameCore.Utils;
using Platform.WebView;
using scenelib;
using scenelib.UI;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.Utils.GameWebView: one web page, framed or full screen. Omitted trailing arguments take their defaults.</summary>
internal static class GameWebViewBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GameWebView>.Class(vm, typeof(SceneSingleton<GameWebView>));
        c.Overloaded("Open", Forms.Static("rectTransform: RectTransform, url: string, bgColor: Color, onFinish: function = nil"), s => s.ArgCount is 3 or 4
            ? NoResult(() => GameWebView.Open(s.CheckObject<RectTransform>(1) ?? throw new ArgumentNullException("rectTransform"),
                s.CheckString(2) ?? "", s.CheckColor(3), s.ArgCount == 4 ? s.CheckFunction(4) : null))
            : null);
        c.Overloaded("OpenFullScreen", Forms.Static("url: string, bgColor: Color, showToolbar: bool = false, toolbarName: string = \"返回\", onFinish: function = nil"), s => s.ArgCount is >= 2 and <= 5
            ? NoResult(() => GameWebView.OpenFullScreen(s.CheckString(1) ?? "", s.CheckColor(2),
                s.ArgCount >= 3 && s.CheckBool(3),
                s.ArgCount >= 4 ? s.CheckString(4) ?? "" : GameWebView.DefaultToolbarName,
                s.ArgCount == 5 ? s.CheckFunction(5) : null))
            : null);
        c.Function("Close", GameWebView.Close);
        c.Overloaded("Show", TransitionForms, s => Transition(s, GameWebView.Show));
        c.Overloaded("Hide", TransitionForms, s => Transition(s, GameWebView.Hide));
        c.Function("LoadUrl", Arg.String, url => GameWebView.LoadUrl(url ?? ""));
        c.Function("SetFrame", Arg.Rect, GameWebView.SetFrame);
        c.Function("CleanCache", GameWebView.CleanCache);
        c.Function("UpdateFrame", GameWebView.UpdateFrame);
        c.Close();
    }

    private static readonly Forms TransitionForms = Forms.Static("fade: bool, edge: Platform.WebView.WebViewEdge = None, duration: float = 0.4, completionHandler: System.Action = nil");

    private static int? Transition(
LuaStack s, Action<bool, WebViewEdge, float, Action?> run) => s.ArgCount is >= 1 and <= 4
        ? NoResult(() => run(s.CheckBool(1),
            s.ArgCount >= 2 ? s.CheckEnum<WebViewEdge>(2) : WebViewEdge.None,
            s.ArgCount >= 3 ? s.CheckFloat(3) : GameWebView.DefaultDuration,
            s.ArgCount == 4 ? s.CheckDelegate<Action>(4) : null))
        : null;
}
