using Engine.Core;

namespace Host.Common;

/// <summary>Empties the pooled structures' pools each time a scene finishes loading.</summary>
public class CustomDataStructHelper : MonoSingleton<CustomDataStructHelper>
{
    // Replaces the singleton's awake step: the object is kept across loads, but no Init runs and the instance is
    // recorded only by Instance.
    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Helper.Cleanup();
}
