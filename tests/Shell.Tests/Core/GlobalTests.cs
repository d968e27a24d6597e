/*
 * Checks how Global finds its identifiers: a cached value first, then a non-empty stored one, and
 * otherwise a new one that is saved at once. The caches are static fields, so the constructor and
 * Dispose clear them; without that, an identifier from one test would hide the store of the next.
 */
using Framework.GameCore;
using Framework.GameCore.Utils;
using scenelib;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class GlobalTests : IDisposable
{
    private readonly PreferenceFixture _prefs = new();

    public GlobalTests() => Global._uniqueID = Global._randomID = null;

    public void Dispose()
    {
        Global._uniqueID = Global._randomID = null;
        _prefs.Dispose();
    }

    [Fact]
    public void UniqueID_is_made_once_saved_and_then_cached()
    {
        var id = Global.UniqueID;

        Assert.Matches("^UID[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        // The prefix has 3 characters and the hyphenated GUID 36.
        Assert.Equal(39, id.Length);
        // A second PreferenceFile reads from disk, which proves the save happened without a Save
        // call here.
        Assert.Equal(id, new PreferenceFile(_prefs.FilePath).GetString("UniqueID"));

        GameCookie.SetKeyAsString("UniqueID", "changed");
        Assert.Equal(id, Global.UniqueID);
    }

    [Fact]
    public void UniqueID_reads_a_stored_identifier()
    {
        GameCookie.SetKeyAsString("UniqueID", "UIDstored");
        Assert.Equal("UIDstored", Global.UniqueID);
    }

    [Fact]
    public void An_empty_stored_identifier_is_replaced_by_a_new_saved_one()
    {
        GameCookie.SetKeyAsString("UniqueID", "");
        var id = Global.UniqueID;
        Assert.Equal(39, id.Length);
        Assert.Equal(id, new PreferenceFile(_prefs.FilePath).GetString("UniqueID"));
    }

    [Fact]
    public void RandomID_drops_the_stored_identifier_but_not_this_runs()
    {
        var unique = Global.UniqueID;
        var random = Global.RandomID;

        Assert.StartsWith("UID", random);
        Assert.NotEqual(unique, random);
        // RandomID removes the stored key on disk too, while the cached UniqueID lives on.
        Assert.False(GameCookie.HasKey("UniqueID"));
        Assert.False(new PreferenceFile(_prefs.FilePath).HasKey("UniqueID"));
        Assert.Equal(unique, Global.UniqueID);
        Assert.Equal(random, Global.RandomID);
    }
}
