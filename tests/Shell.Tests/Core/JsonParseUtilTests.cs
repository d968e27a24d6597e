/*
 * Exercises JsonParseUtil, which fills the members of a new object from a JsonNode by following
 * their Json attributes, and JsonNode itself. The nested classes are mapping targets: Catalog owns
 * an ItemTable, which collects Item objects that in turn point back to it. Other tests cover
 * boolean texts, locale, and the exceptions that reach the caller when a member is missing or does
 * not convert.
 */
using System.Globalization;
using System.Numerics;
using Framework.Utils;

namespace Shell.Tests.Core;

public sealed class JsonParseUtilTests
{
    /// <summary>
    /// Dots in a path step into nested objects, so "meta.version" reads version inside meta. The
    /// path "*" gives the node being mapped. One path may feed several members, as Version and
    /// VersionText do, and a property with a private setter is filled too.
    /// </summary>
    public class Catalog
    {
        [Json("name")] public string Name = "";
        [Json("meta.version")] public int Version;
        [Json("meta.max")] public uint Max;
        [Json("meta.ratio")] public float Ratio;
        [Json("meta.total")] public long Total;
        [Json("meta.scale")] public double Scale;
        [Json("meta.pos")] public Vector2 Pos;
        [Json("meta.size")] public Vector3 Size;
        /// <summary>
        /// The initial text makes a skipped assignment visible: neither an empty text nor a JSON
        /// null overwrites it.
        /// </summary>
        [Json("meta.empty")] public string Empty = "kept";
        [Json("meta.nothing")] public string Nothing = "kept";
        [Json("*")] public JsonNode? Self;
        [Json("items", JsonParseType.Own)] public ItemTable? Items;
        [Json("meta.version")] public string VersionText { get; private set; } = "";
        public string Unmapped = "untouched";
    }

    public class ItemTable
    {
        /// <summary>
        /// Each member of the JSON object becomes one Item. The dictionary uses the member names,
        /// converted to int, as keys; the list keeps only the values.
        /// </summary>
        [Json("*", JsonParseType.OneToMany)] public Dictionary<int, Item>? ById;
        [Json("*", JsonParseType.OneToMany)] public List<Item>? All;
    }

    public class Item
    {
        [Json("title")] public string Title = "";
        /// <summary>
        /// With an empty path, Belong and ManyToOne both supply the ItemTable that holds this item.
        /// </summary>
        [Json("", JsonParseType.Belong)] public ItemTable? Table;
        [Json("", JsonParseType.ManyToOne)] public ItemTable? Back;
        /// <summary>
        /// Stays null although an ItemTable could be assigned to object: the declared type must
        /// match the owner's type exactly.
        /// </summary>
        [Json("", JsonParseType.ManyToOne)] public object? NotExactType;
        /// <summary>
        /// The path is looked up in the JSON node containing the items, not in the item itself, so
        /// "1" finds the node titled "One".
        /// </summary>
        [Json("1", JsonParseType.Belong)] public JsonNode? FirstSibling;
    }

    private const string Fixture = """
        {
          "name": "Game 0",
          "meta": { "version": 3, "max": 4294967295, "ratio": 1.5, "total": 9007199254740993, "scale": 2.25,
                    "pos": "1.5,2", "size": "1,2,3", "empty": "", "nothing": null },
          "items": { "1": { "title": "One" }, "2": { "title": "Two" } }
        }
        """;

    [Fact]
    public void Maps_a_small_document()
    {
        var catalog = JsonParseUtil.Parse<Catalog>(JsonNode.Parse(Fixture));

        Assert.Equal("Game 0", catalog.Name);
        Assert.Equal(3, catalog.Version);
        Assert.Equal("3", catalog.VersionText);
        Assert.Equal(uint.MaxValue, catalog.Max);
        Assert.Equal(1.5f, catalog.Ratio);
        // This is 2 to the power 53 plus 1, which a double cannot hold, so reading it through a
        // double would change the last digit.
        Assert.Equal(9007199254740993L, catalog.Total);
        Assert.Equal(2.25, catalog.Scale);
        Assert.Equal(new Vector2(1.5f, 2), catalog.Pos);
        Assert.Equal(new Vector3(1, 2, 3), catalog.Size);
        Assert.Equal("kept", catalog.Empty);
        Assert.Equal("kept", catalog.Nothing);
        Assert.Equal("untouched", catalog.Unmapped);
        Assert.True(catalog.Self!.IsObject);

        var items = catalog.Items!;
        Assert.Equal([1, 2], items.ById!.Keys);
        Assert.Equal(["One", "Two"], items.All!.Select(i => i.Title));
        var one = items.ById[1];
        Assert.Equal("One", one.Title);
        Assert.Same(items, one.Table);
        Assert.Same(items, one.Back);
        Assert.Null(one.NotExactType);
        Assert.Equal("One", one.FirstSibling!["title"].Text);
    }

    public class Flag
    {
        [Json("v")] public bool Value;
    }

    /// <summary>
    /// Besides JSON true and the number 1, the texts "1" and "true" in any case count as true.
    /// Other texts such as "yes" give false and do not throw.
    /// </summary>
    [Theory]
    [InlineData("\"1\"", true)]
    [InlineData("\"0\"", false)]
    [InlineData("\"True\"", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"yes\"", false)]
    [InlineData("true", true)]
    [InlineData("1", true)]
    public void Reads_booleans(string json, bool expected) =>
        Assert.Equal(expected, JsonParseUtil.Parse<Flag>(JsonNode.Parse("{\"v\":" + json + "}")).Value);

    public class Numbers
    {
        [Json("f")] public float F;
        [Json("u")] public uint U;
    }

    [Fact]
    public void Numbers_read_the_same_under_any_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // In German formatting the dot groups digits, so a culture-dependent read of "1.5"
            // would not give 1.5.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var numbers = JsonParseUtil.Parse<Numbers>(JsonNode.Parse("{\"f\":\"1.5\",\"u\":\"4294967295\"}"));
            Assert.Equal((1.5f, uint.MaxValue), (numbers.F, numbers.U));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    public class NoGenerics
    {
        /// <summary>
        /// ArrayList has no generic arguments from which to learn the element type, so parsing
        /// fails with IndexOutOfRangeException.
        /// </summary>
        [Json("*", JsonParseType.OneToMany)] public System.Collections.ArrayList? Loose;
    }

    [Theory]
    [InlineData("{\"f\":1,\"u\":-1}", typeof(OverflowException))]
    [InlineData("{\"f\":1,\"u\":\"x\"}", typeof(FormatException))]
    [InlineData("{\"f\":1}", typeof(KeyNotFoundException))]   // "u" is missing
    public void Failures_reach_the_caller(string json, Type error) =>
        Assert.Throws(error, () => JsonParseUtil.Parse<Numbers>(JsonNode.Parse(json)));

    [Fact]
    public void A_one_to_many_member_without_generic_arguments_fails() =>
        Assert.Throws<IndexOutOfRangeException>(() => JsonParseUtil.Parse<NoGenerics>(JsonNode.Parse("{\"a\":{}}")));

    [Fact]
    public void A_missing_member_is_an_error_and_null_stays_distinct()
    {
        var node = JsonNode.Parse("{\"a\":null,\"b\":[1,2]}");

        // A member that is present with a null value gives a node whose IsNull is true, while
        // indexing an absent name throws. HasMember tests for a name without the exception.
        Assert.True(node["a"].IsNull);
        Assert.Null(node["a"].Text);
        Assert.False(node.HasMember("c"));
        Assert.Throws<KeyNotFoundException>(() => node["c"]);
        // Asking an array for a named member is a different error from asking an object for a name
        // it lacks.
        Assert.Throws<InvalidOperationException>(() => node["b"]["x"]);
        Assert.Equal(2, node["b"].Count);
        Assert.Equal(2, node["b"][1].AsInt);
        Assert.Equal(["a", "b"], node.Members.Select(m => m.Key));
    }
}
