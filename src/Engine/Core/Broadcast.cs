namespace Engine.Core;

/// <summary>Delivers application events to every active and enabled behaviour of the loaded scenes.</summary>
internal static class Broadcast
{
    private static readonly List<Behaviour> Targets = new();

    public static void ApplicationFocus(bool hasFocus) => Send(b => b.CallApplicationFocus(hasFocus));

    public static void ApplicationPause(bool paused) => Send(b => b.CallApplicationPause(paused));

    public static void ApplicationQuit() => Send(static b => b.CallApplicationQuit());

    // Rare events: the targets are gathered first so that handlers may change the hierarchy.
    private static void Send(Action<Behaviour> deliver)
    {
        Targets.Clear();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootTransforms)
                root.GameObject.CollectComponentsInChildren(Targets, includeInactive: false);
        }
        var targets = Targets.ToArray();
        Targets.Clear();
        foreach (var b in targets)
        {
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                deliver(b);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
