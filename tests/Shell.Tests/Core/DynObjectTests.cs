/*
 * Checks DynObject, a string-keyed record whose typed readers convert stored values on demand.
 * Records can be nested, and a nested one may know its holder through `parent`. The tests separate
 * three outcomes of a read: a converted value, a default for an absent key, and an exception for a
 * value of the wrong kind.
 */
using Framework.Utils;

namespace Shell.Tests.Core;

public sealed class DynObjectTests
{
    [Fact]
    public void The_indexer_links_a_stored_record_to_its_holder_and_Add_does_not()
    {
        var holder = new DynObject();
        var other = new DynObject();
        var viaIndexer = new DynObject();
        var viaAdd = new DynObject();
        // Set to another record beforehand, so the test can tell that Add leaves an existing
        // parent untouched.
        viaAdd.parent = other;

        holder["a"] = viaIndexer;
        holder.Add("b", viaAdd);

        Assert.Same(holder, viaIndexer.parent);
        Assert.Same(other, viaAdd.parent);
        Assert.Same(viaIndexer, holder.getValueAsDynObject("a"));
        // Add refuses a key that is already present.
        Assert.Throws<ArgumentException>(() => holder.Add("a", 1));
        holder.Clear();
        Assert.Empty(holder);
    }

    /// <summary>
    /// Doubles are rounded to the nearest integer, not cut off: 2.6 reads as 3. The null row stores
    /// nothing, so it shows the defaults of an absent key, 0 and the empty string.
    /// </summary>
    public static TheoryData<object?, int, string> Readings => new()
    {
        { null, 0, "" },
        { 7L, 7, "7" },
        { "12", 12, "12" },
        { 2.6, 3, "2.6" },
        { true, 1, "True" },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Typed_readers_convert_stored_values(object? value, int asInt, string asString)
    {
        var record = new DynObject();
        if (value != null) record["k"] = value;

        Assert.Equal(asInt, record.GetValueAsInt("k"));
        Assert.Equal(asInt, record.GetValueAsLong("k"));
        Assert.Equal(asString, record.GetValueAsString("k"));
        Assert.Null(record["absent"]);
        Assert.Equal(0, record.GetValueAsDouble("absent"));
    }

    [Fact]
    public void Readers_of_the_wrong_kind_fail()
    {
        var record = new DynObject { ["n"] = "x", ["list"] = new List<DynObject>() };
        Assert.Throws<FormatException>(() => record.GetValueAsInt("n"));
        Assert.Throws<InvalidCastException>(() => record.getValueAsDynObject("n"));
        Assert.Empty(record.GetValueAsListDynObject("list")!);
        // An absent list reads as null, while a stored empty list reads as empty, so callers have
        // to handle both.
        Assert.Null(record.GetValueAsListDynObject("absent"));
        Assert.True(record.Remove("n"));
        Assert.False(record.Remove("n"));
    }

    [Fact]
    public void ChangeToDynObjectList_wraps_each_item()
    {
        var records = DynObject.ChangeToDynObjectList(new[] { 3, 4 }, "id");

        Assert.Equal([3, 4], records.Select(r => r.GetValueAsInt("id")));
        // Each item gets a record of its own holding a single entry under the given key.
        Assert.All(records, r => Assert.Single(r.Dictionary));
    }
}
