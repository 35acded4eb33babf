/*
 * Checks that a JSON template is turned into live game objects: hierarchy, component fields,
 * references between objects, and assets or atlas sprites from outside. Make wraps JSON text in a
 * Template, Instantiate builds it, and the tests read the result from the Widget component, whose
 * fields cover the supported kinds of value. Bad members are logged and skipped, while a malformed
 * document gives no instance at all. Component registration, loaded bundles, the atlas event and
 * the asset resolver are static, so they are set up before Instantiate is called.
 */
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

public sealed class TemplateTests : EngineProbeTest
{
    public enum Mode
    {
        Off,
        On,
        Auto,
    }

    [Flags]
    public enum Sides
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>
    /// A plain class rather than a component, filled from a nested JSON object.
    /// </summary>
    public sealed class Settings
    {
        public int count;
        public string label = "";
        public List<float> weights = [];
    }

    public sealed class Widget : Behaviour
    {
        /// <summary>
        /// Counts across all widgets and outlives a single test, so the constructor sets it back to
        /// zero.
        /// </summary>
        public static int Awakened { get; set; }

        public int number;
        public float ratio;
        public string title = "";
        public Mode mode;
        public Sides sides;
        public Vector3 offset;
        public Color tint;
        public Settings settings = new();
        public int[] values = [];
        public GameObject? target;
        public Widget? peer;
        public Sprite? icon;
        public Sprite? atlasIcon;
        public Texture2D? picture;

#pragma warning disable CS0649, IDE0044 // Set by templates through reflection, or (unlisted) deliberately never.
        /// <summary>
        /// Private, but the attribute opens it to templates; the field below lacks it and must stay
        /// untouched.
        /// </summary>
        [SerializeField]
        private bool hidden;

        private bool unlisted;
#pragma warning restore CS0649, IDE0044

        public bool Hidden => hidden;

        public bool Unlisted => unlisted;

        protected override void Awake() => Awakened++;
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one. Templates name
    /// components by type, and "Widget" must be registered before it can be found.
    /// </summary>
    public TemplateTests()
    {
        ComponentRegistry.Register<Widget>();
        Widget.Awakened = 0;
    }

    private static Template Make(string json) => new("Assets/AssetsPackage/UI/test.prefab", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// The root widget refers to "child" and "childWidget" before either appears, and the child
    /// points back to "main". References can therefore be set only once all the objects exist.
    /// </summary>
    private const string Full = """
        {
          "name": "Panel",
          "components": [
            { "type": "Transform", "fields": { "LocalPosition": [1, 2, 3] } },
            { "type": "Widget", "id": "main", "fields": {
                "number": 7, "ratio": 0.25, "title": "héllo", "mode": "auto", "sides": "Left, Right",
                "offset": [1, 0, -1], "tint": "#ff000080", "values": [3, 1, 2],
                "settings": { "count": 2, "label": "x", "weights": [0.5, 1.5] },
                "hidden": true, "target": { "$ref": "child" }, "peer": { "$ref": "childWidget" },
                "icon": { "$asset": "UI/dot.png" }, "picture": { "$asset": "UI/dot.png" },
                "atlasIcon": { "$atlas": "Common", "sprite": "right" } } }
          ],
          "children": [
            { "name": "Child", "id": "child", "active": false,
              "components": [ { "type": "Widget", "id": "childWidget", "fields": { "peer": { "$ref": "main" } } } ] }
          ]
        }
        """;

    [Fact]
    public void InstantiatingBuildsTheHierarchyWithItsFieldsAndCallbacks()
    {
        // The result isn't needed: loading the bundle is enough for the template's asset paths to
        // be found. "UI/dot.png" in the template matches the entry stored under
        // Assets/AssetsPackage/.
        AssetBundle.LoadFromMemory(TestBundles.Sample());
        var parent = new GameObject("Layer");

        var panel = Make(Full).Instantiate(parent.Transform)!;

        Assert.Equal("Panel", panel.Name);
        Assert.Same(parent.Transform, panel.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), panel.Transform.LocalPosition);
        var widget = panel.GetComponent<Widget>()!;
        Assert.Equal((7, 0.25f, "héllo", Mode.Auto, Sides.Left | Sides.Right), (widget.number, widget.ratio, widget.title, widget.mode, widget.sides));
        Assert.Equal(new Vector3(1, 0, -1), widget.offset);
        // The last pair of digits is alpha: 80 in hex is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), widget.tint);
        Assert.Equal([3, 1, 2], widget.values);
        Assert.Equal((2, "x"), (widget.settings.count, widget.settings.label));
        Assert.Equal([0.5f, 1.5f], widget.settings.weights);
        Assert.True(widget.Hidden);
        // Icon and picture name the same path; the type of the field decides whether the Sprite or
        // the Texture2D stored there is taken.
        Assert.Equal("dot", widget.icon!.Name);
        Assert.Equal(2, widget.picture!.Width);

        var child = panel.Transform.GetChild(0).GameObject;
        Assert.Same(child, widget.target);
        Assert.False(child.ActiveSelf);
        Assert.Same(child.GetComponent<Widget>(), widget.peer);
        Assert.Same(widget, widget.peer!.peer);
        // The template has two widgets, but the child is inactive, so only the one on the panel
        // has awakened.
        Assert.Equal(1, Widget.Awakened);
    }

    [Fact]
    public void EachInstanceIsItsOwnCopyWithReferencesInsideIt()
    {
        var template = Make(Full);

        var first = template.Instantiate()!;
        var second = template.Instantiate()!;

        var firstWidget = first.GetComponent<Widget>()!;
        var secondWidget = second.GetComponent<Widget>()!;
        Assert.NotSame(firstWidget, secondWidget);
        Assert.Same(first.Transform.GetChild(0).GameObject, firstWidget.target);
        Assert.Same(second.Transform.GetChild(0).GameObject, secondWidget.target);
        // The array must belong to one instance; if the template handed out a shared one, the
        // second widget would read 99 here.
        firstWidget.values[0] = 99;
        Assert.Equal(3, secondWidget.values[0]);
    }

    [Fact]
    public void AtlasSpritesArriveThroughTheLateBoundRequest()
    {
        var atlas = AssetBundle.LoadFromMemory(TestBundles.Sample())!.LoadAsset<SpriteAtlas>(TestBundles.Atlas)!;
        var requests = new List<string>();
        // The handler stores the callback instead of calling it, so the sprite is still missing
        // when Instantiate returns and is filled in only when the test answers.
        Action<SpriteAtlas?>? answer = null;
        SpriteAtlasManager.AtlasRequested += (tag, callback) =>
        {
            requests.Add(tag);
            answer = callback;
        };

        var widget = Make(Full).Instantiate()!.GetComponent<Widget>()!;
        Assert.Null(widget.atlasIcon);
        answer!(atlas);

        Assert.Equal(["Common"], requests);
        Assert.Same(atlas.GetSprite("right"), widget.atlasIcon);

        // Known now: the next copy gets its sprite without asking.
        Assert.Same(atlas.GetSprite("right"), Make(Full).Instantiate()!.GetComponent<Widget>()!.atlasIcon);
        Assert.Single(requests);
    }

    [Fact]
    public void BadMembersAreLoggedAndSkippedWhileTheRestIsBuilt()
    {
        // Each bad member fails in its own way: an unknown component type, text for an int, an
        // unknown name, a private field without the attribute, an unknown id, a missing asset, and
        // two numbers for a Vector3. The whole number 2 is fine for the float, and "title" comes
        // last to show that the earlier failures didn't end the work.
        var widget = Make("""
            { "name": "P", "components": [
                { "type": "Unknown" },
                { "type": "Widget", "fields": { "number": "seven", "nothing": 1, "unlisted": true, "ratio": 2,
                  "peer": { "$ref": "nobody" }, "icon": { "$asset": "UI/missing.png" }, "offset": [1, 2],
                  "title": "kept" } } ] }
            """).Instantiate()!.GetComponent<Widget>()!;

        Assert.Equal(("kept", 2f, 0), (widget.title, widget.ratio, widget.number));
        Assert.False(widget.Unlisted);
        Assert.Null(widget.icon);
        Assert.Contains(Log.Failures, e => e.Contains("unknown component type Unknown"));
        Assert.Contains(Log.Failures, e => e.Contains("unknown id nobody"));
        Assert.Contains(Log.Failures, e => e.Contains("missing Sprite UI/missing.png"));
        Assert.Contains(Log.Failures, e => e.Contains("offset"));
        // A member that can't be found is only a warning, whereas the cases above count as
        // failures.
        Assert.Contains(Log.Records, l => l.Type == LogType.Warning && l.Text.Contains("no member unlisted"));
    }

    /// <summary>
    /// In order: text that isn't JSON, a root that is no object, children that are no array, a
    /// component without a type, a duplicate id, a component that is no object, and a reference
    /// whose id is no string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{ \"name\": \"A\", \"children\": {} }")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"fields\": {} } ] }")]
    [InlineData("{ \"name\": \"A\", \"id\": \"x\", \"children\": [ { \"name\": \"B\", \"id\": \"x\" } ] }")]
    [InlineData("{ \"name\": \"A\", \"components\": [ 5 ] }")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"Widget\", \"fields\": { \"peer\": { \"$ref\": 5 } } } ] }")]
    public void AnInvalidDocumentGivesNoInstance(string json)
    {
        var template = Make(json);

        Assert.Null(template.Instantiate());
        // Repeated to show that the failure is remembered: two attempts leave a single logged
        // failure.
        Assert.Null(template.Instantiate());
        Assert.Single(Log.Failures);
        // No half-built object may stay behind in the scene.
        Assert.Empty(SceneManager.ActiveScene.RootTransforms);
    }

    [Fact]
    public void AssetsCanBeResolvedByTheHost()
    {
        var sprite = AssetBundle.LoadFromMemory(TestBundles.Sample())!.LoadAsset<Sprite>(TestBundles.Image)!;
        var asked = new List<(string, Type)>();
        // The resolver receives the path as written in the template and the type of the field. The
        // bundle has no "UI/other.png", so the sprite can only have come from here.
        AssetReferences.Resolver = (path, type) =>
        {
            asked.Add((path, type));
            return sprite;
        };

        var widget = Make("""{ "name": "P", "components": [ { "type": "Widget", "fields": { "icon": { "$asset": "UI/other.png" } } } ] }""")
            .Instantiate()!.GetComponent<Widget>()!;

        Assert.Same(sprite, widget.icon);
        Assert.Equal([("UI/other.png", typeof(Sprite))], asked);
    }
}
