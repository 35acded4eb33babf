namespace Host.Scripting.Support;

/// <summary>The crash reporter's type that gets script bindings. Read when bindings are generated.</summary>
public static class CrashReportWrapConfig
{
    public static readonly List<Type> listLuaCallCS = [typeof(Engine.Platform.CrashReports.CrashReporter)];
}
