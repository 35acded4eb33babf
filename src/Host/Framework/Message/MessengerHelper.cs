using Engine.Core;

namespace Host.Framework.Message;

/// <summary>Keeps the bus's scene-load clean-up running: lives across scene loads and cleans after each one.</summary>
public sealed class MessengerHelper : Behaviour
{
    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Messenger.Cleanup();
}
