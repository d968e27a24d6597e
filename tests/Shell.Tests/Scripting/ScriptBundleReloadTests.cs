using ScriptHost;
using Shell.Tests.Core;

namespace Shell.Tests.Scripting;

[Collection(ProcessStateCollection.Name)]
public sealed class ScriptBundleReloadTests
{
    [Fact]
    public void A_sub_game_whose_script_bundle_was_replaced_runs_its_new_main_on_the_next_start()
    {
        using var h = new HostFixture();
        var facade = h.StartedHost();
        h.WriteScripts("lua_game3.bytes", new Dictionary<string, string> { ["Main.lua"] = "game3 = 'first'" }, gameID: 3);
        LuaFacadeManager.AddBundles(["lua_game3.bytes"], 3);
        LuaFacadeManager.DoFile("Game3/Main.lua");
        Assert.Equal("first", facade.State!.Evaluate("return game3"));

        h.WriteScripts("lua_game3.bytes", new Dictionary<string, string> { ["Main.lua"] = "game3 = 'updated'" }, gameID: 3);
        LuaFacadeManager.AddBundles(["lua_game3.bytes"], 3);
        LuaFacadeManager.DoFile("Game3/Main.lua");

        Assert.Equal("updated", facade.State.Evaluate("return game3"));
        Assert.Equal(["lua_game3"], facade.Loader!.BundlesByGame[3]);
        Assert.DoesNotContain(h.Log.Messages, m => m.Contains("already loaded"));
    }
}
