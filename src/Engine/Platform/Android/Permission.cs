using Engine.Platform.Android.StandIns;

namespace Engine.Platform.Android;

/// <summary>Runtime permissions of the phone.</summary>
public static class Permission
{
    /// <summary>
    /// Asks the player for a permission and returns once they have answered. On this machine the answer is the
    /// stand-in phone's setting for that permission (granted unless set otherwise).
    /// </summary>
    public static PermissionAnswer Request(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        var settings = StandInPhone.Settings;
        lock (settings)
        {
            settings.PermissionRequests.Add(permission);
            return settings.PermissionAnswers.GetValueOrDefault(permission, PermissionAnswer.Granted);
        }
    }
}
