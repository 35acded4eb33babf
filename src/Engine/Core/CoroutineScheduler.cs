/*
 * Drives each sequence through Step, which calls MoveNext on the innermost enumerator and hands
 * what it yields to Park. Park either files the sequence under a wait and ends the step, or lets
 * the loop go on at once. RunPolled, RunEndOfFrame and RunFixedStep later step the filed sequences
 * again, while one that waits on another sequence is in no list and is resumed by that one's
 * Complete. Stopped sequences stay listed until a pass skips them by IsDone.
 */
using System.Collections;

namespace Engine.Core;

/// <summary>
/// Advances step sequences. A sequence runs until it yields something to wait on, and is then parked in the list
/// of the frame phase that checks that wait. Each pass swaps its list out first, so sequences parked during the
/// pass wait for the next one.
/// </summary>
internal static class CoroutineScheduler
{
    private static List<Coroutine> polled = new();
    private static List<Coroutine> endOfFrame = new();
    private static List<Coroutine> fixedStep = new();
    /// <summary>
    /// The spare list that SwapOut trades in, empty between passes. All three lists share it, so
    /// one pass must finish before another starts; otherwise sequences would be parked in the list
    /// being walked.
    /// </summary>
    private static List<Coroutine> passBuffer = new();

    /// <summary>Runs the sequence until it waits, ends or fails. Nested enumerators run inline.</summary>
    public static void Step(Coroutine co)
    {
        co.Wait = CoroutineWait.None;
        while (!co.IsDone)
        {
            var top = co.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                // A failure in a nested enumerator ends the whole sequence, outer levels included,
                // and resumes those waiting on it.
                co.Complete();
                return;
            }
            // The routine may have stopped its own sequence during MoveNext, which empties the
            // stack, so the stack must not be touched after that.
            if (co.IsDone)
                return;
            if (!moved)
            {
                // A finished nested enumerator gives way to its caller in the same step: with A
                // waiting on B, B's end leaves A on top and A continues without losing a frame.
                co.Stack.RemoveAt(co.Stack.Count - 1);
                if (co.Stack.Count == 0)
                {
                    co.Complete();
                    return;
                }
                continue;
            }
            if (Park(co, top.Current))
                return;
        }
    }

    /// <summary>The polled waits: one frame, seconds, real seconds and instructions.</summary>
    public static void RunPolled()
    {
        var pass = SwapOut(ref polled);
        var frame = Time.FrameCount;
        for (var i = 0; i < pass.Count; i++)
        {
            var co = pass[i];
            if (co.IsDone)
                continue;
            // A sequence parked in frame 10 is first checked in frame 11, so even a wait of zero
            // seconds lasts until a later frame. The frame test comes first, which keeps IsReady
            // from polling an instruction again in the frame that parked it.
            if (co.WaitFrame >= frame || !IsReady(co))
            {
                // IsReady completes the sequence when its instruction throws, and a completed one
                // must not be listed again.
                if (!co.IsDone)
                    polled.Add(co);
                continue;
            }
            Step(co);
        }
        pass.Clear();
    }

    public static void RunEndOfFrame() => RunAll(ref endOfFrame);

    public static void RunFixedStep() => RunAll(ref fixedStep);

    public static void Clear()
    {
        // Parked sequences are dropped without being completed, so IsDone stays false and their
        // waiters are not resumed.
        polled.Clear();
        endOfFrame.Clear();
        fixedStep.Clear();
        passBuffer.Clear();
    }

    private static void RunAll(ref List<Coroutine> list)
    {
        if (list.Count == 0)
            return;
        var pass = SwapOut(ref list);
        for (var i = 0; i < pass.Count; i++)
        {
            // Checked at its turn, since a sequence stepped earlier in this pass may have stopped
            // this one.
            if (!pass[i].IsDone)
                Step(pass[i]);
        }
        pass.Clear();
    }

    private static List<Coroutine> SwapOut(ref List<Coroutine> list)
    {
        var pass = list;
        list = passBuffer;
        passBuffer = pass;
        return pass;
    }

    private static bool IsReady(Coroutine co) => co.Wait switch
    {
        CoroutineWait.Seconds => Time.ScaledTimeExact >= co.Deadline,
        CoroutineWait.RealtimeSeconds => Time.RealtimeExact >= co.Deadline,
        CoroutineWait.Instruction => !KeepWaiting(co),
        _ => true,
    };

    /// <summary>Parks the sequence on what it yielded; false when it may go on at once.</summary>
    private static bool Park(Coroutine co, object? yielded)
    {
        switch (yielded)
        {
            case null:
                ParkPolled(co, CoroutineWait.NextFrame);
                return true;
            case WaitForSeconds seconds:
                // Two seconds yielded at scaled time 10.0 give a deadline of 12.0, met by the
                // first later frame at or past it.
                co.Deadline = Time.ScaledTimeExact + seconds.Seconds;
                ParkPolled(co, CoroutineWait.Seconds);
                return true;
            case WaitForSecondsRealtime real:
                co.Deadline = Time.RealtimeExact + real.Seconds;
                ParkPolled(co, CoroutineWait.RealtimeSeconds);
                return true;
            case WaitForEndOfFrame:
                co.Wait = CoroutineWait.EndOfFrame;
                endOfFrame.Add(co);
                return true;
            case WaitForFixedUpdate:
                co.Wait = CoroutineWait.FixedUpdate;
                fixedStep.Add(co);
                return true;
            case Coroutine other:
                // A finished sequence has already resumed its waiters, so waiting on it now would
                // never end.
                if (other.IsDone)
                    return false;
                co.Wait = CoroutineWait.Coroutine;
                co.AwaitedCoroutine = other;
                other.AddWaiter(co);
                return true;
            case IYieldInstruction instruction:
                co.Instruction = instruction;
                // Asked once right away, so an instruction that is already satisfied costs no
                // frame.
                var wait = KeepWaiting(co);
                if (co.IsDone)
                    return true;
                if (!wait)
                {
                    co.Instruction = null;
                    return false;
                }
                ParkPolled(co, CoroutineWait.Instruction);
                return true;
            case IEnumerator nested:
                co.Stack.Add(nested);
                return false;
            default:
                // Any other value waits one frame, like null.
                ParkPolled(co, CoroutineWait.NextFrame);
                return true;
        }
    }

    private static void ParkPolled(Coroutine co, CoroutineWait wait)
    {
        co.Wait = wait;
        co.WaitFrame = Time.FrameCount;
        polled.Add(co);
    }

    /// <summary>
    /// On an exception the sequence is completed and true is returned, so callers must check IsDone
    /// before parking it.
    /// </summary>
    private static bool KeepWaiting(Coroutine co)
    {
        try
        {
            return co.Instruction!.KeepWaiting;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            co.Complete();
            return true;
        }
    }
}
