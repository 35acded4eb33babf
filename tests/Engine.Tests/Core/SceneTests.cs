/*
 * Checks what a scene load destroys, keeps, builds and reports, for scenes registered as code and
 * for scenes parsed from JSON. The constructor subscribes to SceneLoaded and turns each load into
 * one line of text, which the tests compare with the expected order of events. Bad input is
 * covered at two levels: a malformed document throws while it is parsed, whereas an unknown scene,
 * component or field is logged.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SceneTests : EngineProbeTest
{
    private readonly List<string> loads = new();

    public SceneTests()
    {
        // The journal is copied into the entry when the event fires, so the entry shows which
        // callbacks had already run by then. An entry ending in "Player.Awake,Player.OnEnable"
        // proves that the wake came first.
        SceneManager.SceneLoaded += (scene, mode) => loads.Add($"{scene.Name}:{mode}:{string.Join(",", Probe.Journal)}");
    }

    [Fact]
    public void LoadingASceneDestroysTheOldObjectsKeepsPersistentOnesAndRaisesLoadedAfterWake()
    {
        var kept = new GameObject("Boot");
        EngineObject.DontDestroyOnLoad(kept);
        var service = new GameObject("Service");
        // Only the parent was marked persistent; the child has to survive and change scene through
        // its parent.
        service.Transform.SetParent(kept.Transform);
        var dropped = new GameObject("Dropped");
        SceneManager.RegisterScene("Game", () => new GameObject("Player").AddComponent<Probe>());
        // Leaves only the callbacks of the load itself for the SceneLoaded entry.
        Probe.Journal.Clear();

        SceneManager.LoadScene("Game");

        // The variable still holds a reference, so this passes only through the engine's own ==
        // operator, which reports a destroyed object as null. Assert.Null looks at the bare
        // reference and would fail here.
        Assert.True(dropped == null);
        Assert.False(kept == null);
        Assert.False(service == null);
        Assert.Same(kept, GameObject.Find("Boot"));
        // No Start entry appears, because no frame has been stepped since the load.
        Assert.Equal(new[] { "Game:Single:Player.Awake,Player.OnEnable" }, loads);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Same(SceneManager.PersistentScene, kept.Scene);
        Assert.Same(SceneManager.PersistentScene, service.Scene);
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheLoadedScenesAndTheActiveOne()
    {
        var first = new GameObject("First");
        var active = SceneManager.ActiveScene;
        SceneManager.RegisterScene("Extra", () => _ = new GameObject("Second"));

        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);

        Assert.False(first == null);
        Assert.Same(active, SceneManager.ActiveScene);
        Assert.NotNull(GameObject.Find("Second"));
        // Nothing follows the last colon because the new object carries no probe.
        Assert.Equal(new[] { "Extra:Additive:" }, loads);
    }

    [Fact]
    public void AnUnknownSceneNameIsLoggedAndChangesNothing()
    {
        var stays = new GameObject("Stays");
        SceneManager.LoadScene("Nowhere");
        Assert.False(stays == null);
        Assert.Empty(loads);
        Assert.Contains(Log.Failures, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void DontDestroyOnLoadOfAChildIsRefusedWithAWarning()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        EngineObject.DontDestroyOnLoad(child);
        Assert.NotSame(SceneManager.PersistentScene, child.Scene);
        // The refusal is a warning, not an exception, and the child stays in the scene it was in.
        Assert.Contains(Log.Records, l => l.Type == LogType.Warning && l.Text.Contains("root"));
    }

    [Fact]
    public void ASceneDocumentBuildsItsTreeWithFieldsSetBeforeTheComponentsWake()
    {
        // A document names its components by text, and only registered types can be created from
        // it. System.IO.File below is a real .NET type but is not registered, so it must be
        // reported and not built.
        ComponentRegistry.Register<Settings>();
        ComponentRegistry.Register<Probe>();
        var document = SceneDocument.Parse("""
            {"name":"Boot","objects":[
              {"name":"UIRoot","position":[1,2,3],"components":[{"type":"Settings","fields":{"Label":"hi","Count":4,"Ratio":0.5,"On":true,"Mode":"Second"}}],
               "children":[{"name":"LuanchLayer","active":false,"components":[{"type":"Probe"}]},
                           {"name":"Broken","components":[{"type":"System.IO.File"},{"type":"Settings","fields":{"Missing":1,"Count":"four"}}]}]}
            ]}
            """);

        SceneManager.LoadScene(document);

        var root = GameObject.Find("UIRoot")!;
        var settings = root.GetComponent<Settings>()!;
        // Read from the copy made in Awake; the fields themselves would look the same had they
        // been set after it.
        Assert.Equal(("hi", 4, 0.5f, true, Mode.Second), settings.SeenInAwake);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), root.Transform.LocalPosition);
        var layer = root.Transform.Find("LuanchLayer")!.GameObject;
        Assert.False(layer.ActiveSelf);
        // The probe exists but sits on an inactive object, so it has had no callback, not even
        // Awake.
        Assert.Empty(Probe.Journal);
        Assert.NotNull(layer.GetComponent<Probe>());
        Assert.Contains(Log.Failures, e => e.Contains("System.IO.File"));
        // Both come from the second Settings: a field it does not have, and the text "four" for an
        // int.
        Assert.Equal(2, Log.Records.Count(l => l.Type == LogType.Warning));
        Assert.Equal(new[] { "Boot:Single:" }, loads);
    }

    [Fact]
    public void AFieldValueThatDoesNotFitIsNamedTheSameUnderEveryCulture()
    {
        // Swedish writes a decimal comma and can use a minus sign other than the ASCII hyphen, so
        // a message formatted with the current culture would not contain "-1.5".
        using var culture = new CultureScope("sv-SE");
        ComponentRegistry.Register<Settings>();

        SceneManager.LoadScene(SceneDocument.Parse("""
            {"name":"Boot","objects":[{"name":"A","components":[{"type":"Settings","fields":{"Count":-1.5}}]}]}
            """));

        // A fractional number is refused for an int field, not rounded.
        Assert.Contains("Scene object \"A\": Settings.Count cannot take the value -1.5; it is skipped.", Log.Warnings);
    }

    /// <summary>
    /// The cases move inwards: the JSON text, the root, its name, its object list, then one
    /// object's position, component type and field value. Each expected fragment names the part at
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[]", "the document must be")]
    [InlineData("{\"objects\":[]}", "needs a text \"name\"")]
    [InlineData("{\"name\":\"s\",\"objects\":{}}", "\"objects\" of the document")]
    [InlineData("{\"name\":\"s\",\"objects\":[{\"name\":\"a\",\"position\":[1,2]}]}", "\"position\" of object \"a\"")]
    [InlineData("{\"name\":\"s\",\"objects\":[{\"name\":\"a\",\"components\":[{\"fields\":{}}]}]}", "needs a text \"type\"")]
    [InlineData("{\"name\":\"s\",\"objects\":[{\"name\":\"a\",\"components\":[{\"type\":\"T\",\"fields\":{\"x\":[1]}}]}]}", "Field \"x\"")]
    public void AMalformedDocumentGivesAClearFormatError(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => SceneDocument.Parse(json));
        Assert.Contains(expected, error.Message);
    }

    public enum Mode
    {
        /// <summary>
        /// The default of the enum, so reading Second in Awake proves that the document's value was
        /// applied.
        /// </summary>
        First,
        Second,
    }

    public sealed class Settings : Behaviour
    {
        public string Label = "";
        public int Count;
        public float Ratio;
        public bool On;
        public Mode Mode;

        /// <summary>
        /// Holds the field values as they were when Awake ran, whatever is assigned later.
        /// </summary>
        public (string, int, float, bool, Mode) SeenInAwake { get; private set; }

        protected override void Awake() => SeenInAwake = (Label, Count, Ratio, On, Mode);
    }
}
