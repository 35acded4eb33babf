namespace Host.Config;

/// <summary>The server addresses the updater learns at start-up; all absent until it sets them.</summary>
public static class URLSetting
{
    public static string? SERVER_MANIFEST_URL { get; set; }

    public static string? SERVER_RESOURCE_URL { get; set; }

    public static string? APP_DOWNLOAD_URL { get; set; }

    public static string? REPORT_ERROR_URL { get; set; }

    public static string? APP_STARTUP_URL { get; set; }
}
