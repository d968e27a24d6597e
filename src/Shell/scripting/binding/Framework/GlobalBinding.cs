/*
 * Connects static members of Global to script variables of the same names. Each variable has a
 * lambda that reads the member and, unless it is read-only, an Arg reader with a second lambda
 * that stores the value. The lambdas go to the member at every access and keep no copy, so scripts
 * and host code see each other's writes. The entry is opened by Class and must be finished with
 * Close after the last variable.
 */
using Framework.GameCore;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.Global: the process-wide configuration, every field a static variable.</summary>
internal static class GlobalBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Global>.Class(vm, null);
        c.Constructor(() => new Global());
        // One reader object serves the three font variables below.
        var font = Arg.Object<Font>();
        c.StaticVar("appInReview", () => Global.appInReview, Arg.Bool, v => Global.appInReview = v);
        c.StaticVar("MicrosoftYaHeiHeavy", () => Global.MicrosoftYaHeiHeavy, font, v => Global.MicrosoftYaHeiHeavy = v);
        c.StaticVar("msyh", () => Global.msyh, font, v => Global.msyh = v);
        c.StaticVar("msyhbold", () => Global.msyhbold, font, v => Global.msyhbold = v);
        // The `!` only satisfies the compiler's null analysis and tests nothing at run time, so
        // this line itself does not keep a nil out of the member. The same holds for the other
        // string variables written with `v!`.
        c.StaticVar("address", () => Global.address, Arg.String, v => Global.address = v!);
        c.StaticVar("linkUrl", () => Global.linkUrl, Arg.String, v => Global.linkUrl = v!);
        c.StaticVar("testLinkUrl", () => Global.testLinkUrl, Arg.String, v => Global.testLinkUrl = v!);
        c.StaticVar("lastVersion", () => Global.lastVersion, Arg.String, v => Global.lastVersion = v!);
        c.StaticVar("ABUrl", () => Global.ABUrl, Arg.String, v => Global.ABUrl = v!);
        c.StaticVar("ServiceUrl", () => Global.ServiceUrl, Arg.String, v => Global.ServiceUrl = v!);
        c.StaticVar("isBeta", () => Global.isBeta, Arg.Bool, v => Global.isBeta = v);
        // The value is stored without `!`, unlike ServiceUrl above; deviceID and the version
        // strings below do the same.
        c.StaticVar("resourceVersion", () => Global.resourceVersion, Arg.String, v => Global.resourceVersion = v);
        c.StaticVar("storeMode", () => Global.storeMode, Arg.Bool, v => Global.storeMode = v);
        c.StaticVar("localMode", () => Global.localMode, Arg.Bool, v => Global.localMode = v);
        c.StaticVar("debugMode", () => Global.debugMode, Arg.Bool, v => Global.debugMode = v);
        c.StaticVar("tap_tap", () => Global.tap_tap, Arg.Bool, v => Global.tap_tap = v);
        c.StaticVar("ios", () => Global.ios, Arg.Bool, v => Global.ios = v);
        c.StaticVar("IsGooGle", () => Global.IsGooGle, Arg.Bool, v => Global.IsGooGle = v);
        c.StaticVar("appStoreMode", () => Global.appStoreMode, Arg.Bool, v => Global.appStoreMode = v);
        c.StaticVar("deviceID", () => Global.deviceID, Arg.String, v => Global.deviceID = v);
        c.StaticVar("version", () => Global.version, Arg.String, v => Global.version = v);
        c.StaticVar("review_version", () => Global.review_version, Arg.String, v => Global.review_version = v);
        c.StaticVar("language_version", () => Global.language_version, Arg.String, v => Global.language_version = v);
        c.StaticVar("maintenance", () => Global.maintenance, Arg.Bool, v => Global.maintenance = v);
        // No reader and setter are given for this variable or for RandomID, so scripts can read
        // the two but are offered no way to assign them.
        c.StaticVar("UniqueID", () => Global.UniqueID);
        c.StaticVar("RandomID", () => Global.RandomID);
        c.Close();
    }
}
