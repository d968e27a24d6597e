/*
 * Drives the debug login panel through a PlatformScene, with real frames, clicks, typed text and
 * Lua calls, over preferences kept in a PreferenceFixture. Store fills the preferences first where
 * a test needs remembered values, and Open then adds the panel and draws it. The tests compare the
 * panel's public fields with the presets, with the Lua getters and with what GameCookie has
 * stored. The last one needs no panel: it writes and reads the password key directly to check how
 * it is protected on disk.
 */
using Framework.GameCore.Utils;
using scenelib;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

/// <summary>
/// The panel, the preferences and the platform services are state of the whole process, and xUnit
/// does not run classes of one collection in parallel.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class DebugLoginerTests
{
    private static readonly DebugLoginPresets Presets = new();

    /// <summary>A panel over a fresh preference store, drawn once.</summary>
    private static DebugLoginer Open(PlatformScene scene)
    {
        // The frame after adding the component gives the panel its first pass; Click(string) can
        // only find controls that a pass has drawn.
        var panel = new SceneObject(nameof(DebugLoginer)).AddComponent<DebugLoginer>();
        scene.Frame();
        return panel;
    }

    /// <summary>
    /// Call it before Open, so that the panel finds these values when it starts.
    /// </summary>
    private static void Store(string cdn, string ip, string port, string account, string password, int selection)
    {
        GameCookie.SetKeyAsString(DebugLoginer.CdnKey, cdn);
        GameCookie.SetKeyAsString(DebugLoginer.IpKey, ip);
        GameCookie.SetKeyAsString(DebugLoginer.PortKey, port);
        GameCookie.SetKeyAsString(DebugLoginer.AccountKey, account);
        GameCookie.SetKeyAsString(DebugLoginer.PasswordKey, password);
        GameCookie.SetKeyAsInt(DebugLoginer.SelectionKey, selection);
        GameCookie.Save();
    }

    [Fact]
    public void A_first_run_shows_the_first_preset_and_remembered_values_survive_the_first_pass_and_the_teardown()
    {
        // The scope closes before the loop, so the first-run scene and its empty preferences are
        // gone when the stored values are tried.
        using (var scene = new PlatformScene(width: 1280, height: 720))
        using (new PreferenceFixture())
        {
            var panel = Open(scene);
            Assert.Equal((Presets.CdnPath, Presets.FirstServer, Presets.Port, "", ""), (panel.cdnPath, panel.ipPath, panel.port, panel.account, panel.psw));
        }
        // Remembered values must win over the preset whichever of the two presets is selected, so
        // both selections run, each with its own scene and preferences.
        foreach (int selection in new[] { 0, 1 })
        {
            using var scene = new PlatformScene(width: 1280, height: 720);
            using var prefs = new PreferenceFixture();
            Store("http://cdn.test/", "10.0.0.7", "9000", "tester", "s3cret!", selection);
            var panel = Open(scene);
            // A second pass, because a panel that put its preset back while drawing would
            // overwrite the remembered values here.
            scene.Frame();
            Assert.Equal(("http://cdn.test/", "10.0.0.7", "9000", "tester", "s3cret!"), (panel.cdnPath, panel.ipPath, panel.port, panel.account, panel.psw));
            // The field draws one star per character: "s3cret!" has seven.
            Assert.Equal("*******", scene.Gui.Controls.Single(c => c.Kind == GuiControlKind.PasswordField).Text);

            // The getters must still answer after the panel has been destroyed and a frame has
            // passed.
            scene.Run("Framework.GameCore.Utils.DebugLoginer.DestroyStatic()");
            Assert.Equal(true, scene.Eval("return Framework.GameCore.Utils.DebugLoginer.disposed"));
            scene.Frame();
            Assert.Equal("10.0.0.7", scene.Eval("return Framework.GameCore.Utils.DebugLoginer.GetIP()"));
            Assert.Equal("s3cret!", scene.Eval("return Framework.GameCore.Utils.DebugLoginer.GetPassword()"));
            Assert.Equal("tester", GameCookie.GetKeyAsString(DebugLoginer.AccountKey));
        }
    }

    [Fact]
    public void Presets_then_manual_input_then_connect_saves_before_the_script_callback_reads_the_values_back()
    {
        using var scene = new PlatformScene(width: 1280, height: 720);
        using var prefs = new PreferenceFixture();
        var panel = Open(scene);
        scene.Click(Presets.SecondLabel);
        Assert.Equal((Presets.SecondServer, Presets.Port), (panel.ipPath, panel.port));
        // Switching to manual input keeps the address of the preset chosen before it, so the text
        // typed below extends the second server's address.
        scene.Click(DebugLoginer.ManualLabel);
        Assert.Equal(Presets.SecondServer, panel.ipPath);

        // This point hits the address field. End moves the caret behind the existing text, so "0"
        // is appended instead of landing where the click put the caret.
        scene.Click(400, 215);
        scene.State.Host.Input.TapKey(KeyCode.End);
        scene.Frame();
        scene.Type("0");
        // This point hits the password field, as the check on psw shows.
        scene.Click(120, 415);
        scene.Type("pw");
        Assert.Equal((Presets.SecondServer + "0", "pw"), (panel.ipPath, panel.psw));

        // The callback reads the address from the panel and again from the preferences, which
        // proves that saving came first. It then destroys the panel from inside its own callback
        // and reads the address once more.
        var callback = scene.State.Delegate<Action>("""
            System.Action(function()
              local D = Framework.GameCore.Utils.DebugLoginer
              seen = D.GetIP() .. '|' .. D.GetPassword() .. '|' .. Framework.GameCore.Utils.GameCookie.GetKeyAsString('root/DEBUG_IP_PATH')
              D.DestroyStatic()
              after = D.GetIP()
            end)
            """);
        panel.SetCallack(callback);
        scene.Click(DebugLoginer.ConnectLabel);
        Assert.Equal($"{Presets.SecondServer}0|pw|{Presets.SecondServer}0", scene.Eval("return seen"));
        Assert.Equal(Presets.SecondServer + "0", scene.Eval("return after"));
        // Connecting in manual mode stores selection 2.
        Assert.Equal(2, GameCookie.GetKeyAsInt(DebugLoginer.SelectionKey));
    }

    [Fact]
    public void The_password_is_stored_protected_with_an_owner_only_key_and_a_plain_value_is_read_as_it_stands()
    {
        using var scene = new PlatformScene();
        using var prefs = new PreferenceFixture();
        // A value from before protection reads back; the read writes nothing, the next write protects it.
        PreferenceStore.SetString(DebugLoginer.PasswordKey, "legacy-plain");
        // Even with autoSave on, the read leaves the stored text as it was and creates no key
        // file.
        Assert.Equal("legacy-plain", GameCookie.GetKeyAsString(DebugLoginer.PasswordKey, "", autoSave: true));
        Assert.Equal("legacy-plain", PreferenceFixture.Raw(DebugLoginer.PasswordKey));
        Assert.False(File.Exists(Path.Combine(prefs.Folder, ProtectedPreferences.KeyFileName)));

        // autoSave puts the value on disk at once, where the next line looks for it.
        GameCookie.SetKeyAsString(DebugLoginer.PasswordKey, "p@ss-wörd", autoSave: true);
        // Only the ASCII start is searched, so the check does not depend on how the file writes
        // "ö".
        Assert.DoesNotContain("p@ss", File.ReadAllText(prefs.FilePath));
        Assert.Equal("p@ss-wörd", GameCookie.GetKeyAsString(DebugLoginer.PasswordKey));
        var keyFile = Path.Combine(prefs.Folder, ProtectedPreferences.KeyFileName);
        // Mode 0600: nothing for group or others. File.GetUnixFileMode throws on Windows, so this
        // test needs a Unix system.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        // A changed stored text reads as empty, with a warning that names the key only.
        PreferenceStore.SetString(DebugLoginer.PasswordKey, "enc1:AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA");
        // A text that fails to decrypt must not throw: the caller gets the empty default and the
        // log gets the warning.
        Assert.Equal("", GameCookie.GetKeyAsString(DebugLoginer.PasswordKey));
        Assert.Contains(scene.Log.Messages, m => m.Contains("root/DEBUG_PSW") && m.Contains("cannot be read back"));
    }
}
