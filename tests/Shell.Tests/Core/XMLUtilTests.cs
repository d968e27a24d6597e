/*
 * Checks XMLUtil in two ways: mapping a document onto attributed classes, and picking nodes or
 * texts by path. The nested classes are the mapping targets, and most tests share one small
 * catalogue document. The last test covers text that the parser must reject.
 */
using System.Xml;
using Framework.Utils;

namespace Shell.Tests.Core;

public sealed class XMLUtilTests
{
    public class Catalog
    {
        [XML("@name")] public string Name = "";
        [XML("meta.version")] public int Version;
        [XML("meta.ratio")] public float Ratio;
        /// <summary>
        /// The document has no such element, so the mapper must leave this initial value alone.
        /// </summary>
        [XML("meta.missing")] public string Missing = "kept";
        [XML("meta", XMLType.OWN)] public Meta? Meta;
        /// <summary>
        /// The third argument is the path of the dictionary key, read from each item: id="2"
        /// becomes the int key 2. Without it the mapping throws, as Unkeyed shows.
        /// </summary>
        [XML("item", XMLType.ONE_TO_MANY, "@id")] public Dictionary<int, Item>? ById;
        [XML("item", XMLType.ONE_TO_MANY)] public List<Item>? All;
        /// <summary>
        /// No element matches, and the mapper is expected to give an empty list, not null.
        /// </summary>
        [XML("nothing", XMLType.ONE_TO_MANY)] public List<Item>? None;
    }

    public class Meta
    {
        [XML("version")] public uint Version { get; set; }
    }

    public class Item
    {
        [XML("title")] public string Title = "";
        [XML("@id")] public uint Id;
        /// <summary>
        /// Neither this nor Back reads anything from the XML. Both receive the Catalog object that
        /// the item was mapped under.
        /// </summary>
        [XML("", XMLType.BELONG)] public Catalog? Owner;
        [XML("", XMLType.MANY_TO_ONE)] public Catalog? Back;
    }

    private const string Fixture = """
        <catalog name="Game 0">
          <meta><version>3</version><ratio>1.5</ratio></meta>
          <!-- the items -->
          <item id="1"><title>One</title></item>
          <item id="2"><title>Two</title></item>
        </catalog>
        """;

    [Fact]
    public void Maps_a_small_document()
    {
        var catalog = XMLUtil.Parse<Catalog>(XMLUtil.ParseXML(Fixture)!);

        Assert.Equal("Game 0", catalog.Name);
        Assert.Equal(3, catalog.Version);
        Assert.Equal(1.5f, catalog.Ratio);
        Assert.Equal("kept", catalog.Missing);
        Assert.Equal(3u, catalog.Meta!.Version);
        Assert.Equal([1, 2], catalog.ById!.Keys);
        Assert.Equal(["One", "Two"], catalog.All!.Select(i => i.Title));
        Assert.Empty(catalog.None!);
        var two = catalog.ById[2];
        Assert.Equal(2u, two.Id);
        Assert.Same(catalog, two.Owner);
        Assert.Same(catalog, two.Back);
    }

    public class Unkeyed
    {
        [XML("item", XMLType.ONE_TO_MANY)] public Dictionary<int, Item>? ById;
    }

    [Fact]
    public void A_dictionary_without_a_key_path_fails()
    {
        var error = Assert.Throws<InvalidOperationException>(() => XMLUtil.Parse<Unkeyed>(XMLUtil.ParseXML(Fixture)!));
        Assert.StartsWith("[XMLUtil] 绑定IDictionary的类(", error.Message);
        Assert.EndsWith(")没有指定[XML(id)]！", error.Message);
    }

    [Fact]
    public void Picks_children_and_texts_by_path()
    {
        var root = XMLUtil.ParseXML(Fixture)!;

        Assert.Equal("1", XMLUtil.GetXMLChild(XMLUtil.GetXMLChild(root, "item"), "@id"));   // the first of the list
        Assert.Equal("1", XMLUtil.GetXMLChild(root, "item.@id"));
        Assert.Equal("", XMLUtil.GetXMLChild(root, "item.@absent"));
        // A missing last step gives an empty list, whose text is "", while a missing step in the
        // middle of a path gives null. Callers have to handle both.
        var none = Assert.IsAssignableFrom<XmlNodeList>(XMLUtil.GetXMLChild(root, "nothing"));
        Assert.Equal(0, none.Count);
        Assert.Equal("", XMLUtil.GetXMLText(none));
        Assert.Null(XMLUtil.GetXMLChild(root, "nothing.deeper"));
        Assert.Null(XMLUtil.GetXMLText(null));
        Assert.Equal("One", XMLUtil.GetXMLChildText(root, "item.title"));
        // Counts the child elements of meta, which are version and ratio.
        Assert.Equal(2, XMLUtil.GetAllXMLChildren(root, "meta")!.Count);
        Assert.Null(XMLUtil.GetAllXMLChildren(root, "nothing"));
    }

    /// <summary>
    /// The rows are an internal entity, an external system identifier and mismatched tags.
    /// Assert.Throws accepts only XmlException itself, not a subclass.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE x [<!ENTITY e \"boom\">]><x>&e;</x>")]
    [InlineData("<!DOCTYPE x SYSTEM \"file:///etc/passwd\"><x/>")]
    [InlineData("<x><y></x>")]
    public void Refuses_document_types_and_malformed_text(string text) =>
        Assert.Throws<XmlException>(() => XMLUtil.ParseXML(text));
}
