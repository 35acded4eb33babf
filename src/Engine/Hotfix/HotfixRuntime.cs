using Engine.Core;

namespace Engine.Hotfix;

/// <summary>Called by the woven checks; keeps the IL at the top of every hot-fixable method short.</summary>
public static class HotfixRuntime
{
    // Set while this thread writes the off-thread report: a log handler that reaches another filled slot must not
    // write it again, or the report would feed itself until the stack ran out.
    [ThreadStatic]
    private static bool reporting;

    /// <summary>
    /// True when <paramref name="slot"/> holds a replacement that may run now. Script functions belong to the main
    /// thread, so a filled slot reached from another thread is not called: the compiled body runs and an error names
    /// the member.
    /// </summary>
    public static bool ShouldDivert(HotfixHandler? slot, string member)
    {
        if (slot == null)
            return false;
        if (MainThread.IsMainThread)
            return true;
        if (reporting)
            return false;
        reporting = true;
        try
        {
            Debug.LogError($"hot-fix replacement of {member} not called off the main thread (thread {Environment.CurrentManagedThreadId}); its compiled body runs instead");
        }
        finally
        {
            reporting = false;
        }

        return false;
    }

    /// <summary>
    /// Turns a value a replacement handed back into the declared type; nothing becomes the type's default, so a
    /// replacement may leave a value-type result or output unset.
    /// </summary>
    public static T Cast<T>(object? value) => value == null ? default! : (T)value;
}
