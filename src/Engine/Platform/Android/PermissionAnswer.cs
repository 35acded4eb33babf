namespace Engine.Platform.Android;

/// <summary>The player's answer to a runtime permission request.</summary>
public enum PermissionAnswer
{
    Denied = 0,
    Granted = 1,
    ShouldAsk = 2,
}
