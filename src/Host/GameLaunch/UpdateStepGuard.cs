using System.Collections;
using Engine.Core;
using Host.Common;

namespace Host.GameLaunch;

/// <summary>
/// Runs one step of the update check so that an exception escaping it, from however deep a nested sequence, is
/// logged once and ends in the network-error prompt, after which a fresh copy of the step runs. Without it the
/// engine would log the exception and end the whole check, leaving the player on the status line for ever.
/// </summary>
internal static class UpdateStepGuard
{
    /// <summary>
    /// The step made by <paramref name="step"/>, run to its end; nested sequences run inline here (as the engine runs
    /// them), so that their exceptions are seen. Handles and other waits are passed on to the engine unchanged.
    /// </summary>
    public static IEnumerator Run(Func<IEnumerator> step, string name)
    {
        while (true)
        {
            var stack = new Stack<IEnumerator>();
            Exception? fault = null;
            try
            {
                // A step replaced by a script's hot-fix may fail before it yields anything.
                stack.Push(step());
            }
            catch (Exception e)
            {
                fault = e;
            }
            while (fault == null && stack.Count > 0)
            {
                var top = stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    fault = e;
                    break;
                }
                if (!moved)
                {
                    (stack.Pop() as IDisposable)?.Dispose();
                    continue;
                }
                if (top.Current is IEnumerator nested and not IYieldInstruction)
                    stack.Push(nested);
                else
                    yield return top.Current;
            }
            if (fault == null)
                yield break;

            Logger.LogError("The update check step {0} failed and is tried again after the prompt: {1}", name, fault);
            foreach (var unfinished in stack)
                Dispose(unfinished);
            yield return UpdaterDialog.Ask(6, 7, 8);
        }
    }

    // Ends the sequences the fault cut short, so that their requests and other disposables are let go.
    private static void Dispose(IEnumerator sequence)
    {
        try
        {
            (sequence as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            Logger.LogError("ending an interrupted update step failed: {0}", e.Message);
        }
    }
}
