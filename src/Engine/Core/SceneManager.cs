namespace Engine.Core;

/// <summary>
/// Loads scenes by name (registered builders or documents) or from a document, and keeps the objects marked
/// with DontDestroyOnLoad alive across loads.
/// </summary>
public static class SceneManager
{
    private const string StartSceneName = "Untitled";

    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static readonly HandlerSet<Action<Scene, LoadSceneMode>> LoadedHandlers = new();
    private static readonly List<Scene> Loaded = new();

    static SceneManager()
    {
        ActiveScene = new Scene(StartSceneName);
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        Loaded.Add(ActiveScene);
        Loaded.Add(PersistentScene);
    }

    /// <summary>Raised after a scene is built and its objects' awake and enable callbacks have run.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => LoadedHandlers.Add(value);
        remove => LoadedHandlers.Remove(value);
    }

    /// <summary>The scene that new root objects go to.</summary>
    public static Scene ActiveScene { get; private set; }

    /// <summary>The scene of the objects kept across loads.</summary>
    public static Scene PersistentScene { get; private set; }

    /// <summary>Loaded scenes in load order, the persistent scene last.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>Registers a scene built by code; the builder makes its objects with <c>new GameObject(...)</c>.</summary>
    public static void RegisterScene(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = build;
    }

    /// <summary>Registers a scene document under a name.</summary>
    public static void RegisterScene(string name, SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        RegisterScene(name, () => SceneBuilder.Build(document, ActiveScene));
    }

    /// <summary>Loads a registered scene now. An unknown name is logged and changes nothing.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Builders.TryGetValue(name, out var build))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }
        Load(name, build, mode);
    }

    /// <summary>Loads a scene document now, under the document's name.</summary>
    public static void LoadScene(SceneDocument document, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(document);
        Load(document.Name, () => SceneBuilder.Build(document, ActiveScene), mode);
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.OwnerScene != PersistentScene)
            MoveToScene(root, PersistentScene);
    }

    internal static void MoveToScene(GameObject root, Scene scene)
    {
        root.OwnerScene?.RemoveRoot(root);
        scene.AddRoot(root);
    }

    private static void Load(string name, Action build, LoadSceneMode mode)
    {
        MainThread.AssertMainThread(nameof(LoadScene));
        if (mode == LoadSceneMode.Single)
        {
            for (var i = Loaded.Count - 1; i >= 0; i--)
            {
                if (!Loaded[i].IsPersistent)
                    Unload(Loaded[i]);
            }
        }

        var scene = new Scene(name);
        Loaded.Insert(Loaded.IndexOf(PersistentScene), scene);
        var previous = ActiveScene;
        ActiveScene = scene;
        try
        {
            build();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        if (mode == LoadSceneMode.Additive && previous.IsLoaded)
            ActiveScene = previous;

        foreach (var handler in LoadedHandlers.Current)
        {
            try
            {
                handler(scene, mode);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private static void Unload(Scene scene)
    {
        var roots = scene.GetRootGameObjects();
        foreach (var root in roots)
            EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        Loaded.Remove(scene);
    }

    /// <summary>Destroys every object of every scene, the persistent ones too, and forgets registrations.</summary>
    internal static void Reset()
    {
        foreach (var scene in Loaded.ToArray())
        {
            foreach (var root in scene.GetRootGameObjects())
                EngineObject.DestroyImmediate(root);
        }
        Loaded.Clear();
        Builders.Clear();
        LoadedHandlers.Clear();
        ActiveScene = new Scene(StartSceneName);
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        Loaded.Add(ActiveScene);
        Loaded.Add(PersistentScene);
    }
}
