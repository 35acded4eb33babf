using Engine.Core;

namespace Host.Common;

/// <summary>
/// Base of the services that live on a scene object: made on first use under the persistent "Boot" object and kept
/// across scene loads. Main thread only.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour
    where T : MonoSingleton<T>, new()
{
    private const string BootName = "Boot";

    // Absent when never set or when its object was destroyed: the engine's null test covers both.
    private static T? mInstance;

    /// <summary>The component found in the loaded scenes, or one made on a new object named after the type.</summary>
    public static T Instance
    {
        get
        {
            if (mInstance == null)
                mInstance = FindObjectOfType<T>();
            if (mInstance == null)
            {
                var holder = new GameObject(typeof(T).Name);
                mInstance = holder.AddComponent<T>();
                holder.Transform.SetParent(FindOrCreateBoot().Transform, false);
            }
            return mInstance;
        }
    }

    /// <summary>Forces creation at a moment the caller chooses.</summary>
    public void Startup()
    {
    }

    /// <summary>Runs <see cref="Dispose"/>, forgets the instance and destroys its object.</summary>
    public void DestroySelf()
    {
        Dispose();
        mInstance = null;
        Destroy(GameObject);
    }

    public virtual void Dispose()
    {
    }

    protected override void Awake()
    {
        if (mInstance == null)
            mInstance = (T)this;
        DontDestroyOnLoad(GameObject);
        Init();
    }

    protected virtual void Init()
    {
    }

    // Only a persistent root counts: an object named "Boot" somewhere inside a scene must not capture the services.
    private static GameObject FindOrCreateBoot()
    {
        foreach (var root in SceneManager.PersistentScene.GetRootGameObjects())
        {
            if (root.Name == BootName)
                return root;
        }
        var boot = new GameObject(BootName);
        DontDestroyOnLoad(boot);
        return boot;
    }
}
