/*
 * Checks the lifetime of two kinds of singleton. The engine-backed services are created or adopted
 * on first access to Instance, hang below a persistent object named Boot when newly made, and must
 * survive scene loads. The plain ones are created by reading instance and forgotten by Release.
 * Both record what happens to them in static members, which outlive a single test and are
 * therefore reset before use. Scene loads and destruction are checked only after EngineLoop.Step
 * has run.
 */
using Engine.Core;
using Host.Common;

namespace Host.Tests.Common;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// scenes, singletons and the journal are shared through statics.
/// </summary>
[Collection(EngineStateCollection.Name)]
public class SingletonTests : EngineTest
{
    public sealed class Service : MonoSingleton<Service>
    {
        public static readonly List<string> Journal = [];

        /// <summary>
        /// Notes the parent and scene as they are while Init runs, not as they end up, so the order
        /// of the creation steps becomes visible.
        /// </summary>
        protected override void Init() =>
            Journal.Add($"init {GameObject.Name} parent={Transform.Parent?.Name ?? "none"} persistent={GameObject.Scene?.IsPersistent}");

        public override void Dispose() => Journal.Add("dispose");
    }

    public sealed class OtherService : MonoSingleton<OtherService>;

    /// <summary>
    /// Runs before each test, because xUnit creates the class anew for each one while the journal
    /// is static.
    /// </summary>
    public SingletonTests() => Service.Journal.Clear();

    private static GameObject[] PersistentRoots => SceneManager.PersistentScene.GetRootGameObjects();

    [Fact]
    public void TheFirstAccessMakesTheObjectAndBootAndLaterServicesJoinTheSameBoot()
    {
        var service = Service.Instance;
        var other = OtherService.Instance;

        var boot = Assert.Single(PersistentRoots);
        Assert.Equal("Boot", boot.Name);
        Assert.Equal("Service", service.GameObject.Name);
        Assert.Same(boot.Transform, service.Transform.Parent);
        Assert.Same(boot.Transform, other.Transform.Parent);
        Assert.Same(service, Service.Instance);
        // The journal says parent=none although the parent is Boot by now: Init runs once the
        // object is persistent but before it is attached.
        Assert.Equal(["init Service parent=none persistent=True"], Service.Journal);
    }

    [Fact]
    public void ServicesSurviveSceneLoads()
    {
        var service = Service.Instance;
        SceneManager.RegisterScene("next", () => _ = new GameObject("level"));

        SceneManager.LoadScene("next");
        EngineLoop.Step();

        // Engine objects compare equal to null once destroyed, even while a variable still refers
        // to them, so this asks whether the service is alive.
        Assert.True(service != null);
        Assert.Same(service, Service.Instance);
        Assert.NotNull(GameObject.Find("level"));
    }

    [Fact]
    public void AComponentAlreadyInTheSceneIsAdoptedWhereItStands()
    {
        var placed = new GameObject("placed");
        var existing = placed.AddComponent<Service>();

        Assert.Same(existing, Service.Instance);
        Assert.Equal("placed", existing.GameObject.Name);
        Assert.Null(existing.Transform.Parent);
        // Adopting an existing component must not create a Boot or move the component.
        Assert.DoesNotContain(PersistentRoots, r => r.Name == "Boot");
    }

    [Fact]
    public void ASecondComponentRunsItsOwnInitAndLivesOnWhileTheFirstStaysTheInstance()
    {
        var first = Service.Instance;
        var second = new GameObject("second").AddComponent<Service>();
        SceneManager.RegisterScene("next", () => { });

        SceneManager.LoadScene("next");
        EngineLoop.Step();

        Assert.Same(first, Service.Instance);
        Assert.True(second != null);
        // Both components ran Init, one entry each, although Instance only ever returned the
        // first.
        Assert.Equal(2, Service.Journal.Count(j => j.StartsWith("init", StringComparison.Ordinal)));
    }

    [Fact]
    public void DestroySelfDisposesOnceAndTheNextAccessMakesAFreshService()
    {
        var first = Service.Instance;

        first.DestroySelf();
        EngineLoop.Step();

        Assert.True(first == null);
        Assert.Equal(["init Service parent=none persistent=True", "dispose"], Service.Journal);
        var fresh = Service.Instance;
        Assert.NotSame(first, fresh);
        // The three entries are init, dispose and the init of the fresh service; a repeated
        // dispose would make four.
        Assert.Equal(3, Service.Journal.Count);
    }

    [Fact]
    public void AnObjectNamedBootInsideASceneDoesNotCaptureTheServices()
    {
        var decoy = new GameObject("Boot");
        var nested = new GameObject("Boot");
        // One decoy is a scene root and the other is nested, so finding Boot by name alone could
        // pick either of them.
        nested.Transform.SetParent(new GameObject("ui").Transform);

        var service = Service.Instance;

        var boot = service.Transform.Parent!.GameObject;
        Assert.NotSame(decoy, boot);
        Assert.NotSame(nested, boot);
        Assert.True(boot.Scene!.IsPersistent);
    }

    [Fact]
    public void ADestroyedBootIsMadeAgain()
    {
        var first = Service.Instance;
        var boot = first.Transform.Parent!.GameObject;
        // The service is a child of Boot and goes down with it, so first must compare equal to
        // null below.
        EngineObject.Destroy(boot);
        EngineLoop.Step();

        var other = OtherService.Instance;

        Assert.True(first == null);
        Assert.NotSame(boot, other.Transform.Parent!.GameObject);
        Assert.Equal("Boot", other.Transform.Parent!.GameObject.Name);
    }

    /// <summary>
    /// Counts constructions and Init runs in statics, across instances, while Disposed belongs to a
    /// single instance.
    /// </summary>
    public sealed class Plain : Singleton<Plain>
    {
        public static int Made { get; set; }
        public static int InitRuns { get; set; }
        public static Plain? SeenInsideInit { get; set; }
        public static bool FailInit { get; set; }
        public int Disposed;

        public Plain() => Made++;

        public override void Init()
        {
            InitRuns++;
            // Reading instance here works only if the object is stored before Init is called;
            // otherwise the read would start another creation.
            SeenInsideInit = instance;
            if (FailInit)
                throw new InvalidOperationException("init failed");
        }

        public override void Dispose() => Disposed++;
    }

    [Fact]
    public void APlainSingletonIsMadeOnceSeesItselfFromInitAndReleaseOnlyForgetsIt()
    {
        Plain.Release();
        Plain.Made = Plain.InitRuns = 0;

        var first = Plain.instance;
        Assert.Same(first, Plain.instance);
        Assert.Same(first, Plain.SeenInsideInit);
        Assert.Equal((1, 1), (Plain.Made, Plain.InitRuns));

        Plain.Release();
        var second = Plain.instance;
        Assert.NotSame(first, second);
        Assert.Equal((2, 2), (Plain.Made, Plain.InitRuns));
        // Release drops the reference without calling Dispose, so whoever needs cleanup must call
        // Dispose separately.
        Assert.Equal(0, first.Disposed);

        Plain.Release();
        Plain.FailInit = true;
        try
        {
            Assert.Throws<InvalidOperationException>(() => Plain.instance);
            // The object stays stored although its Init threw. This second access returns it
            // without running Init again, which would throw once more and raise the counts above
            // three.
            var kept = Plain.instance;
            Assert.Equal((3, 3), (Plain.Made, Plain.InitRuns));
            Assert.Same(kept, Plain.SeenInsideInit);
        }
        finally
        {
            // Both are static, so a failing flag or a half-initialised instance would otherwise
            // carry over to later users of Plain.
            Plain.FailInit = false;
            Plain.Release();
        }
    }
}
