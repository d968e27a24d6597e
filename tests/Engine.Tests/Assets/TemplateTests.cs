/*
 * Checks how JSON templates become live scene trees. The constructor registers the component types
 * that templates may name and sets a temporary packaged data root, which Dispose restores.
 * LoadBundles packs a template with its sprites, and the tests instantiate it and inspect the
 * objects, field values and references that result. PanelTemplate is the full valid case; shorter
 * templates cover unknown names, dangling references and malformed input, which are reported
 * through the log.
 */
using System.Numerics;
using System.Text;
using scenelib;

namespace Engine.Tests.Assets;

public sealed class TemplateTests : IDisposable
{
    private readonly AssetFixture _f = new();
    private readonly string _previousRoot = Application.PackagedDataPath;

    public TemplateTests()
    {
        // A template names a component by a string, so its type must be registered before
        // instantiation. The constructor runs once per test, so registering a type again has to be
        // harmless.
        TemplateComponentTypes.Register<Panel>();
        TemplateComponentTypes.Register<Label>();
        TemplateComponentTypes.Register<WideTransform>();
        var root = Path.Combine(_f.Temp.Path, "packaged");
        Directory.CreateDirectory(Path.Combine(root, "language"));
        File.WriteAllText(Path.Combine(root, "language", "English.txt"), "\"k\",\"v\"\r\n");
        Application.PackagedDataPath = root;
    }

    /// <summary>
    /// The root is static and would otherwise still point to this test's folder in later tests.
    /// </summary>
    public void Dispose()
    {
        Application.PackagedDataPath = _previousRoot;
        _f.Dispose();
    }

    public enum Mode { Off, Fast }

    public sealed class Label : Behaviour
    {
        public string Text = "";
    }

    /// <summary>
    /// Derives from Transform, so naming it in a template makes it the object's transform instead
    /// of adding a second one.
    /// </summary>
    public sealed class WideTransform : Transform
    {
        /// <summary>
        /// A property, not a field: the template's "size" key must reach properties too, and match
        /// despite the different capital.
        /// </summary>
        public Vector2 Size { get; set; }
    }

    /// <summary>
    /// Has members for the kinds of value a template can set: references, assets, numbers, text,
    /// vectors, colours, an enum, collections and a nested record. Changing a member here means
    /// changing PanelTemplate and the assertions with it.
    /// </summary>
    public sealed class Panel : ScriptBehaviour
    {
        public SceneObject? Target;
        public Label? Label;
        public Label[] Labels = [];
        public Sprite? Icon;
        public Sprite? FromOther;
        public TextAsset? Packaged;
        public int Count;
        public float Ratio;
        public string? Title;
        public Vector3 Offset;
        public Color Tint;
        public Color32 Tint32;
        public Rect Area;
        public Quaternion Spin;
        public Mode Mode;
        public int[] Numbers = [];
        public List<string> Words = new();
        public string Caption { get; set; } = "";
        public Settings Look = new();
        #pragma warning disable CS0649 // set by templates through reflection
        /// <summary>
        /// Private, so the attribute is what opens it to templates; the key is the field name with
        /// its underscore.
        /// </summary>
        [TemplateField] private int _secret;
#pragma warning restore CS0649
        public int Secret => _secret;
        /// <summary>
        /// Keeps what Awake could see, so a test can tell whether fields and references were in
        /// place by then and not merely afterwards.
        /// </summary>
        public string SeenInAwake = "";
        public int Enables;

        /// <summary>
        /// Reads through the references and not just their presence, so the Label's own text must
        /// be set before the Panel's Awake runs.
        /// </summary>
        protected override void Awake() => SeenInAwake = $"{Title}|{Label?.Text}|{Target?.Name}";
        protected override void OnEnable() => Enables++;
    }

    /// <summary>A plain settings record a component keeps; templates fill it by its field names.</summary>
    [Serializable]
    public sealed class Settings
    {
        public int Size = 1;
        /// <summary>
        /// The template does not mention this field, so it must still be 2 after the record is
        /// filled.
        /// </summary>
        public float Ratio = 2;
        public Color Tint;
#pragma warning disable CS0649 // set by templates through reflection
        [TemplateField] private bool _bold;
#pragma warning restore CS0649
        public bool Bold => _bold;
    }

    /// <summary>
    /// The Panel refers to "Body/Title" and "Hidden", which appear later in the JSON as children,
    /// so references can be resolved only once those objects exist. The asset fields cover three
    /// sources: the template's own bundle, another loaded bundle and a packaged resource.
    /// </summary>
    private const string PanelTemplate = """
        {
          "format": 1,
          "root": {
            "name": "Panel", "layer": 5, "tag": "UI", "position": [1, 2, 3], "scale": [2, 2, 2],
            "components": [
              { "type": "WideTransform", "fields": { "size": [300, 200] } },
              { "type": "Panel", "fields": {
                  "target": { "object": "Body/Title" },
                  "label": { "object": "Body/Title", "component": "Label" },
                  "labels": [ { "object": "Body/Title", "component": "Label" }, { "object": "Hidden", "component": "Label" } ],
                  "icon": { "asset": "sheet", "sub": "right" },
                  "fromOther": { "bundle": "ui/common.bytes", "asset": "dot" },
                  "packaged": { "resource": "language/English" },
                  "count": 3, "ratio": 0.5, "title": "Hello", "offset": [1, 2, 3],
                  "tint": "#FF000080", "tint32": [1, 2, 3, 4], "area": [0, 0, 10, 20], "spin": [0, 90, 0],
                  "mode": "Fast", "numbers": [4, 5], "words": ["a", "b"], "caption": "cap", "_secret": 42,
                  "look": { "size": 7, "_bold": true, "tint": "#00FF00" } } }
            ],
            "children": [
              { "name": "Body", "children": [
                  { "name": "Title", "rotation": [0, 0, 90], "components": [ { "type": "Label", "fields": { "text": "title text" } } ] } ] },
              { "name": "Hidden", "active": false, "components": [ { "type": "Label", "enabled": false } ] }
            ]
          }
        }
        """;

    private static readonly List<SpriteEntry> Sprites = [new() { Name = "left", Rect = [0, 0, 2, 2] }, new() { Name = "right", Rect = [2, 0, 2, 2] }];

    /// <summary>
    /// Loads "ui/common.bytes" first, because "fromOther" looks that bundle up by name among the
    /// loaded ones. Its return value is not needed; the returned bundle holds the template and its
    /// sheet.
    /// </summary>
    private AssetBundle LoadBundles(string template)
    {
        AssetBundle.LoadFromMemory(new TestBundle("ui/common.bytes").Add("dot", AssetKind.Image, "dot.png", TestBundle.Png(1, 1)).Build());
        return AssetBundle.LoadFromMemory(new TestBundle("ui/panel.bytes")
            .Add("Panel", AssetKind.Template, "Panel.template.json", Encoding.UTF8.GetBytes(template))
            .Add("sheet", AssetKind.Image, "sheet.png", TestBundle.Png(4, 2), Sprites)
            .Build())!;
    }

    [Fact]
    public void A_template_becomes_a_live_tree_with_fields_and_references_set_before_creation_hooks()
    {
        var bundle = LoadBundles(PanelTemplate);
        var root = bundle.LoadAsset<SceneTemplate>("Panel")!.Instantiate();

        // The instance name is the template root's name with "(Clone)" added.
        Assert.Equal("Panel(Clone)", root.Name);
        Assert.Contains(root, _f.World.Roots);
        Assert.Equal((5, "UI"), (root.Layer, root.Tag));
        var wide = Assert.IsType<WideTransform>(root.Transform);
        Assert.Equal(new Vector2(300, 200), wide.Size);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        var title = root.Transform.Find("Body/Title")!.SceneObject;
        // Rotations are written as Euler angles in degrees and compared to three decimals, since
        // they pass through a quaternion.
        Assert.Equal(90f, title.Transform.LocalEulerAngles.Z, 3);
        var hidden = root.Transform.Find("Hidden")!.SceneObject;
        Assert.False(hidden.ActiveSelf);
        Assert.False(hidden.GetComponent<Label>()!.Enabled);

        var panel = root.GetComponent<Panel>()!;
        // Title, label text and target name are all present, which proves that Awake ran after the
        // fields and references were set.
        Assert.Equal("Hello|title text|Title", panel.SeenInAwake);
        Assert.Equal(1, panel.Enables);
        Assert.Same(title, panel.Target);
        Assert.Same(title.GetComponent<Label>(), panel.Label);
        // The second label is disabled and sits on an inactive object, yet the reference still
        // resolves and the array keeps the template's order.
        Assert.Equal([title.GetComponent<Label>()!, hidden.GetComponent<Label>()!], panel.Labels);
        Assert.Same(bundle.LoadAsset<Sprite>("right"), panel.Icon);
        Assert.Same(AssetBundle.FindLoaded("ui/common.bytes")!.LoadAsset<Sprite>("dot"), panel.FromOther);
        Assert.Same(PackagedResources.Load<TextAsset>("language/English"), panel.Packaged);
        Assert.Equal((3, 0.5f, "cap", 42), (panel.Count, panel.Ratio, panel.Caption, panel.Secret));
        // The last two hex digits are alpha: 80 is 128 of 255, about 0.5. The "look" tint has six
        // digits and is expected to equal Color.Green.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), panel.Tint);
        Assert.Equal(new Color32(1, 2, 3, 4), panel.Tint32);
        Assert.Equal(new Rect(0, 0, 10, 20), panel.Area);
        Assert.Equal(90f, Angles.ToEuler(panel.Spin).Y, 3);
        Assert.Equal(Mode.Fast, panel.Mode);
        Assert.Equal([4, 5], panel.Numbers);
        Assert.Equal(["a", "b"], panel.Words);
        Assert.Equal((7, 2f, Color.Green, true), (panel.Look.Size, panel.Look.Ratio, panel.Look.Tint, panel.Look.Bold)); // unnamed fields keep their defaults
        // A fully valid template must build without warnings or errors in the log.
        Assert.DoesNotContain(_f.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Each_instance_is_its_own_tree_and_can_go_under_a_parent()
    {
        var template = LoadBundles(PanelTemplate).LoadAsset<SceneTemplate>("Panel")!;
        var parent = new SceneObject("Parent");
        var a = template.Instantiate(parent.Transform);
        var b = template.Instantiate();

        Assert.Same(parent.Transform, a.Transform.Parent);
        var pa = a.GetComponent<Panel>()!;
        var pb = b.GetComponent<Panel>()!;
        // Collections and references inside the tree belong to one instance, so changing one
        // panel's numbers does not affect another's.
        Assert.NotSame(pa.Numbers, pb.Numbers);
        Assert.NotSame(pa.Target, pb.Target);
        Assert.Same(b.Transform.Find("Body/Title")!.SceneObject, pb.Target);
        // Assets are shared between instances, unlike the scene objects.
        Assert.Same(pa.Icon, pb.Icon);

        parent.SetActive(false);
        var underInactive = template.Instantiate(parent.Transform);
        Assert.False(underInactive.ActiveInHierarchy);
        // Under an inactive parent the new tree is not active, so OnEnable has not run and the
        // counter stays at 0.
        Assert.Equal(0, underInactive.GetComponent<Panel>()!.Enables);
    }

    [Fact]
    public void Instantiating_a_template_as_an_object_builds_its_tree()
    {
        // The variable is typed as Object on purpose: called this way, Instantiate returns the
        // built SceneObject, while the same call with an argument typed SceneTemplate throws
        // NotSupportedException.
        Object template = LoadBundles(PanelTemplate).LoadAsset<SceneTemplate>("Panel")!;
        var parent = new SceneObject("Parent");

        var built = Assert.IsType<SceneObject>(Object.Instantiate(template, parent.Transform));

        Assert.Equal("Panel(Clone)", built.Name);
        Assert.Same(parent.Transform, built.Transform.Parent);
        Assert.Equal("Hello", built.GetComponent<Panel>()!.Title);
        Assert.Throws<NotSupportedException>(() => Object.Instantiate((SceneTemplate)template));
    }

    [Fact]
    public void Unknown_types_and_fields_and_dangling_references_are_skipped_with_a_log_line()
    {
        // "title" comes after the bad fields, so its value shows that one failure does not stop
        // the fields that follow. The child shows that the rest of the tree is built too.
        const string json = """
            {"format":1,"root":{"name":"P","components":[
              {"type":"NoSuchComponent"},
              {"type":"Panel","fields":{"nothing":1,"count":"three","target":{"object":"Gone"},"icon":{"asset":"missing"},
                                        "fromOther":{"bundle":"ui/absent.bytes","asset":"x"},"title":"still set"}}],
              "children":[{"name":"C","components":[{"type":"Label","fields":{"text":"ok"}}]}]}}
            """;
        var root = LoadBundles(json).LoadAsset<SceneTemplate>("Panel")!.Instantiate();
        var panel = root.GetComponent<Panel>()!;
        Assert.Equal("still set", panel.Title);
        Assert.True(panel.Target == null && panel.Icon == null && panel.FromOther == null);
        Assert.Equal("ok", root.Transform.Find("C")!.SceneObject.GetComponent<Label>()!.Text);
        // Each skipped item must leave its own trace in the log, because the instance itself gives
        // no sign of what is missing.
        foreach (var fragment in new[] { "unknown component type \"NoSuchComponent\"", "has no field \"nothing\"", "field \"count\"",
                                         "no object at \"Gone\"", "asset \"missing\"", "bundle \"ui/absent.bytes\" is not loaded" })
            Assert.True(_f.Logged(fragment), fragment + ": " + string.Join(" | ", _f.Log.Lines));
    }

    [Fact]
    public void A_template_whose_bundle_was_unloaded_still_builds_without_its_bundle_assets()
    {
        var bundle = LoadBundles(PanelTemplate);
        var template = bundle.LoadAsset<SceneTemplate>("Panel")!;
        // Unload(false) keeps the loaded template alive. Its "icon" names no bundle and so means
        // the template's own, which is gone; plain values such as the title do not depend on it.
        bundle.Unload(false);
        var root = template.Instantiate();
        Assert.True(root.GetComponent<Panel>()!.Icon == null);
        Assert.Equal("Hello", root.GetComponent<Panel>()!.Title);
        Assert.True(_f.Logged("the template's bundle is unloaded"));
    }

    /// <summary>
    /// The bundle itself loads in these cases. The template is checked when the asset is requested,
    /// which gives null and an error stating the reason, so a malformed template does not reach
    /// Instantiate.
    /// </summary>
    [Theory]
    [InlineData("{\"root\":{\"name\":\"x\"}}", "\"format\" must be 1")]
    [InlineData("{\"format\":1}", "no \"root\"")]
    [InlineData("{\"format\":1,\"root\":{}}", "has no \"name\"")]
    [InlineData("{\"format\":1,\"root\":{\"name\":\"x\",\"position\":[1,2]}}", "position is not three numbers")]
    [InlineData("{\"format\":1,\"root\":{\"name\":\"x\",\"components\":[{\"fields\":{}}]}}", "without a \"type\"")]
    [InlineData("{\"format\":1,\"root\":{\"name\":\"x\",\"active\":\"yes\"}}", "\"active\" is not true or false")]
    public void Malformed_templates_do_not_load(string json, string reason)
    {
        var bundle = AssetBundle.LoadFromMemory(new TestBundle("t.bytes").Add("T", AssetKind.Template, "T.template.json", Encoding.UTF8.GetBytes(json)).Build())!;
        Assert.True(bundle.LoadAsset<SceneTemplate>("T") == null);
        Assert.True(_f.Log.Contains(reason, LogLevel.Error), string.Join(" | ", _f.Log.Lines));
    }
}
