namespace Engine.Platform.Android.StandIns;

/// <summary>
/// How the stand-in native SDK answers one method: the listener callback it sends to, the text it sends (built from
/// the request; null sends nothing) and how many frames later it arrives (at least one: never inside the call).
/// </summary>
public sealed record NativeSdkAnswer(string Callback, Func<string, string?> Reply, int DelayFrames = 1);
