using Engine.Core;

namespace Player;

/// <summary>The first scene the player loads.</summary>
internal static class BootScene
{
    public const string Name = "Boot";

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    private static void Build()
    {
        // The host's launcher component is attached to this object; it drives everything that follows.
        _ = new GameObject("Boot");
        DemoScreen.Build();
    }
}
