/*
 * Checks the object tree: path lookup, sibling order, reparenting, component queries,
 * destroyed-object equality and Instantiate. Most tests build a small tree with Child, change it
 * through Transform or GameObject, then compare names, placement or the callbacks in
 * Probe.Journal. Refused operations are expected to log a failure and leave the tree as it was,
 * not to throw. Holder and SpecialTransform exist to carry field data through copying.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class HierarchyTests : EngineProbeTest
{
    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        // Keeping the local placement leaves the new child at its parent's origin, so tests can
        // set LocalPosition without allowing for the parent.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    [Fact]
    public void FindByPathWalksChildNamesAndGameObjectFindStartsAtActiveRoots()
    {
        var root = new GameObject("UIRoot");
        var layer = Child("LuanchLayer", root);
        var hidden = Child("Hidden", layer);
        hidden.SetActive(false);
        var deep = Child("Deep", hidden);
        var other = new GameObject("Other");
        other.SetActive(false);

        Assert.Same(layer.Transform, root.Transform.Find("LuanchLayer"));
        // Transform.Find walks through inactive objects: Hidden is switched off, yet Deep below it
        // is found.
        Assert.Same(deep.Transform, root.Transform.Find("LuanchLayer/Hidden/Deep"));
        Assert.Null(root.Transform.Find("LuanchLayer/Missing"));
        // An empty segment matches no child; it is not skipped.
        Assert.Null(root.Transform.Find("LuanchLayer//Hidden"));

        Assert.Same(layer, GameObject.Find("UIRoot/LuanchLayer"));
        Assert.Same(layer, GameObject.Find("/UIRoot/LuanchLayer"));
        // The object exists, but a GameObject.Find path has to begin at a root; a leading slash
        // changes nothing.
        Assert.Null(GameObject.Find("LuanchLayer"));
        // Unlike Transform.Find, this lookup gives null for an object that is inactive in the
        // hierarchy, here because of its parent Hidden. The inactive root Other is missed in the
        // same way.
        Assert.Null(GameObject.Find("UIRoot/LuanchLayer/Hidden/Deep"));
        Assert.Null(GameObject.Find("Other"));
    }

    [Fact]
    public void SiblingOrderCanBeReadAndChangedForChildrenAndRoots()
    {
        var parent = new GameObject("p");
        var a = Child("a", parent);
        var b = Child("b", parent);
        var c = Child("c", parent);

        c.Transform.SetAsFirstSibling();
        // An index past the end is clamped to the last place. The order goes from a, b, c to c, a,
        // b by the line above, and then to c, b, a, which puts a at index 2.
        a.Transform.SetSiblingIndex(99);
        Assert.Equal(new[] { "c", "b", "a" }, Names(parent.Transform));
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        b.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "c", "a", "b" }, Names(parent.Transform));

        var r2 = new GameObject("r2");
        r2.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "r2", "p" }, SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        // Reading is strict where SetSiblingIndex clamps: with three children the valid indexes
        // are 0 to 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.Transform.GetChild(3));

        static IEnumerable<string> Names(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).Name);
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalPlacementAndRefusesCycles()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var kept = new GameObject("kept");
        kept.Transform.LocalPosition = new Vector3(12, 4, 0);
        var local = new GameObject("local");
        local.Transform.LocalPosition = new Vector3(1, 1, 0);

        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Assert.Equal(new Vector3(12, 4, 0), kept.Transform.Position);
        // The world position stays (12, 4, 0), so the local one is solved from the parent: (12 -
        // 10) / 2 = 1 and 4 / 2 = 2. The local scale must be halved too, or the world scale
        // checked next would become 2.
        Assert.Equal(new Vector3(1, 2, 0), kept.Transform.LocalPosition);
        Assert.Equal(Vector3.One, kept.Transform.LossyScale);
        // Here the local (1, 1, 0) is kept and the world position moves: 10 + 1 * 2 = 12 and 0 + 1
        // * 2 = 2.
        Assert.Equal(new Vector3(12, 2, 0), local.Transform.Position);

        // kept is already a child of parent, so this would close a loop. The call logs a failure
        // and parent remains a root.
        parent.Transform.SetParent(kept.Transform);
        Assert.Null(parent.Transform.Parent);
        Assert.Contains(Log.Failures, e => e.Contains("own children"));
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndMovingOutEnables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var probe = new GameObject("mover").AddComponent<Probe>();

        probe.Transform.SetParent(off.Transform);
        Assert.False(probe.GameObject.ActiveInHierarchy);
        probe.Transform.SetParent(null);
        Assert.True(probe.GameObject.ActiveInHierarchy);

        // Awake appears once: moving back out enables the component again but does not wake it a
        // second time.
        Assert.Equal(new[] { "mover.Awake", "mover.OnEnable", "mover.OnDisable", "mover.OnEnable" }, Probe.Journal);
        Assert.Contains(probe.GameObject, SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void ADestroyedObjectEqualsNullEverywhereAndIsNullWorksFromAnotherThread()
    {
        var go = new GameObject("a");
        var component = go.AddComponent<Probe>();
        EngineObject? nothing = null;
        EngineObject.DestroyImmediate(go);

        Assert.True(go == null);
        Assert.True(go == nothing);
        Assert.False(go != null);
        // The variable still holds the reference, so an instance call works; it is Equals that
        // reports the destroyed object as null.
        Assert.True(go!.Equals(null));
        Assert.True(component.IsNull());
        var fromWorker = false;
        // IsNull has to answer off the main thread, and also for a variable that holds no
        // reference at all. Join makes the result visible to the assertion.
        var worker = new Thread(() => fromWorker = component.IsNull() && go.IsNull() && nothing.IsNull());
        worker.Start();
        worker.Join();
        Assert.True(fromWorker);
        Assert.False(new GameObject("live").IsNull());
    }

    [Fact]
    public void ComponentQueriesSeeActiveObjectsOnlyUnlessAskedForInactiveOnes()
    {
        var root = new GameObject("root");
        var on = Child("on", root);
        var off = Child("off", root);
        off.SetActive(false);
        var onProbe = on.AddComponent<Probe>();
        var offProbe = off.AddComponent<Probe>();

        Assert.Same(onProbe, root.GetComponentInChildren<Probe>());
        Assert.Equal(new[] { onProbe }, root.GetComponentsInChildren<Probe>());
        Assert.Equal(new[] { onProbe, offProbe }, root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Same(root.Transform, onProbe.GetComponentInParent<Transform>()!.Root);
        Assert.Same(onProbe, EngineObject.FindObjectOfType<Probe>());
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());
        var byType = typeof(Behaviour);
        // Asking for a base type finds the derived component; IsType compares the exact type.
        Assert.IsType<Probe>(on.GetComponent(byType));
    }

    [Fact]
    public void InstantiateCopiesTheHierarchyAndFieldsMapsInnerReferencesAndWakesTheCopy()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("Template");
        // Inactive before Holder is added, so the template's own Awake does not run and its
        // AwakeCount is still 0 at the end.
        template.SetActive(false);
        var child = Child("ContentRoot", template);
        var hiddenChild = Child("Hidden", template);
        hiddenChild.SetActive(false);
        var holder = template.AddComponent<Holder>();
        holder.Count = 3;
        holder.Label = "x";
        holder.Target = child;
        holder.Outside = outside;
        // One reference inside the copied tree and one outside it: the first must be mapped to the
        // copied child, the second kept as it is, within a new list.
        holder.Items = new List<GameObject> { child, outside };
        holder.SetSecret(5);
        holder.Skipped = 8;
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Instantiating a component copies its whole GameObject with the children and returns the
        // matching component of the copy.
        var copy = EngineObject.Instantiate(template.GetComponent<Holder>()!);
        var copyRoot = copy.GameObject;

        Assert.Equal("Template(Clone)", copyRoot.Name);
        Assert.False(copyRoot.ActiveSelf);
        copyRoot.SetActive(true);
        // Awake stores Count in AwakeCount, so 3 proves that the fields were copied before Awake
        // ran. The private secret arrives through SerializeField, while Skipped falls back to 0
        // from the template's 8.
        Assert.Equal((3, "x", 5, 0), (copy.AwakeCount, copy.Label, copy.Secret, copy.Skipped));
        var copiedChild = copyRoot.Transform.Find("ContentRoot")!.GameObject;
        Assert.Same(copiedChild, copy.Target);
        Assert.Same(outside, copy.Outside);
        Assert.Equal(new[] { copiedChild, outside }, copy.Items);
        Assert.NotSame(holder.Items, copy.Items);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);
        Assert.False(copyRoot.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        Assert.Equal(0, holder.AwakeCount);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsLocalPlacementAndRunsAwakeBeforeReturning()
    {
        var layer = new GameObject("Layer");
        layer.Transform.LocalPosition = new Vector3(100, 0, 0);
        var template = new GameObject("Screen");
        template.Transform.LocalPosition = new Vector3(5, 0, 0);
        template.AddComponent<Probe>();
        template.SetActive(false);
        // The template has now been awake, disabled and enabled again. The copy must run its own
        // Awake and not inherit that progress.
        template.SetActive(true);
        Probe.Journal.Clear();

        var copy = EngineObject.Instantiate(template, layer.Transform);

        Assert.Same(layer.Transform, copy.Transform.Parent);
        // The copy keeps the local 5 under a layer at 100, which gives 105.
        Assert.Equal(new Vector3(105, 0, 0), copy.Transform.Position);
        // The entries carry the clone's name, so the name is set before Awake runs.
        Assert.Equal(new[] { "Screen(Clone).Awake", "Screen(Clone).OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void AddingATransformSubclassReplacesTheTransformInPlaceAndSurvivesInstantiation()
    {
        var parent = new GameObject("p");
        var first = Child("first", parent);
        var go = Child("go", parent);
        var last = Child("last", parent);
        var grandchild = Child("grandchild", go);
        go.Transform.LocalPosition = new Vector3(4, 5, 6);
        var old = go.Transform;

        // A GameObject has one transform, so adding a subclass swaps it: the new one takes over
        // the parent, sibling index, children and local placement, and the old one counts as
        // destroyed.
        var special = go.AddComponent<SpecialTransform>();
        special.Extra = 7;

        Assert.Same(special, go.Transform);
        Assert.True(old == null);
        Assert.Equal(1, special.GetSiblingIndex());
        Assert.Same(parent.Transform, special.Parent);
        Assert.Same(special, grandchild.Transform.Parent);
        Assert.Equal(new Vector3(4, 5, 6), special.LocalPosition);
        Assert.Same(special, go.GetComponent<Transform>());
        Assert.Equal(new[] { first.Transform, special, last.Transform }, Enumerable.Range(0, 3).Select(parent.Transform.GetChild));

        var copy = EngineObject.Instantiate(go);
        var copied = Assert.IsType<SpecialTransform>(copy.Transform);
        // Extra is declared on the subclass, so 7 shows that the copy was made with the subclass
        // and its data, not as a plain Transform.
        Assert.Equal((7, new Vector3(4, 5, 6)), (copied.Extra, copied.LocalPosition));
        Assert.Equal("grandchild", copied.GetChild(0).Name);
    }

    public sealed class SpecialTransform : Transform
    {
        public int Extra;
    }

    /// <summary>
    /// Each field stands for one copying case: plain values, references inside and outside the
    /// tree, a list, a field barred by NonSerialized and a private one admitted by SerializeField.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public int Count;
        public string Label = "";
        public GameObject? Target;
        public GameObject? Outside;
        public List<GameObject> Items = new();
        [NonSerialized]
        public int Skipped;
        [SerializeField]
        private int secret;

        public int AwakeCount { get; private set; }

        public int Secret => secret;

        public void SetSecret(int value) => secret = value;

        /// <summary>
        /// Records what Count held at wake-up, which lets a test tell whether the fields were
        /// filled in before or after.
        /// </summary>
        protected override void Awake() => AwakeCount = Count;
    }
}
