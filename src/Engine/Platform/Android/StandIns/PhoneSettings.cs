namespace Engine.Platform.Android.StandIns;

/// <summary>What the stand-in phone's services answer.</summary>
public sealed class PhoneSettings
{
    /// <summary>The telephony device id; null as on phones that no longer give it out.</summary>
    public string? TelephonyDeviceId { get; set; }

    /// <summary>The default locale's country code.</summary>
    public string Country { get; set; } = "US";

    /// <summary>Whether the advertising-id client gives an info object at all.</summary>
    public bool HasAdvertisingInfo { get; set; } = true;

    /// <summary>The advertising id; all zeros, as a phone with ad tracking limited answers.</summary>
    public string? AdvertisingId { get; set; } = "00000000-0000-0000-0000-000000000000";

    /// <summary>The player's answer per permission; unlisted permissions are granted.</summary>
    public Dictionary<string, PermissionAnswer> PermissionAnswers { get; } = new(StringComparer.Ordinal);

    /// <summary>Every permission asked for, in order.</summary>
    public List<string> PermissionRequests { get; } = [];
}
