/*
 * Checks that PreloadManager.SetupLua picks up a sub-game's script bundle that was replaced on
 * disk while the host keeps running.
 */
using Framework.GameCore.HotfixLoad;
using ScriptHost;
using Shell.Tests.Core;

namespace Shell.Tests.Scripting;

[Collection(ProcessStateCollection.Name)]
public sealed class ScriptBundleReloadTests
{
    /// <summary>
    /// Doubled braces stand for single Lua braces in the interpolated string. Install puts the
    /// version before its argument, so "first:{}" tells both which script ran and what it received.
    /// </summary>
    private static Dictionary<string, string> MainScript(string version) => new()
    {
        ["Main.lua"] = $"game3 = '{version}'; Game3 = {{ Install = function(json) installed = '{version}:' .. json end }}",
    };

    [Fact]
    public void A_sub_game_whose_script_bundle_was_replaced_runs_its_new_main_on_the_next_start()
    {
        using var h = new HostFixture();
        var facade = h.StartedHost();
        h.WriteScripts("lua_game3.bytes", MainScript("first"), gameID: 3);
        PreloadManager.SetupLua(3, "{}");
        Assert.Equal("first:{}", facade.State!.Evaluate("return installed"));

        // Overwrites the file of a bundle that is already loaded. The second set-up must release
        // the old one first, or the old script would run again.
        h.WriteScripts("lua_game3.bytes", MainScript("updated"), gameID: 3);
        PreloadManager.SetupLua(3, "{\"room\":1}");

        Assert.Equal("updated", facade.State.Evaluate("return game3"));
        Assert.Equal("updated:{\"room\":1}", facade.State.Evaluate("return installed"));
        Assert.Equal(["lua_game3"], facade.Loader!.BundlesByGame[3]);
        Assert.DoesNotContain(h.Log.Messages, m => m.Contains("already loaded"));
    }
}
