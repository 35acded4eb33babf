namespace Engine.Platform.Android.StandIns;

/// <summary>One call that reached the stand-in native SDK: the method and its string argument (null for none).</summary>
public sealed record NativeSdkCall(string Method, string? Argument);
