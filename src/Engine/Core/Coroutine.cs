using System.Collections;

namespace Engine.Core;

/// <summary>A running step sequence. Yield it from another sequence to wait until it has finished.</summary>
public sealed class Coroutine
{
    private List<Coroutine>? waiters;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        Stack.Add(routine);
    }

    /// <summary>True once the sequence has ended, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    internal Behaviour Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>The sequence and the nested sequences it is waiting on, innermost last.</summary>
    internal List<IEnumerator> Stack { get; } = new(2);

    internal CoroutineWait Wait;
    internal int WaitFrame;
    internal double Deadline;
    internal IYieldInstruction? Instruction;
    internal Coroutine? AwaitedCoroutine;

    internal void AddWaiter(Coroutine waiter) => (waiters ??= new List<Coroutine>(1)).Add(waiter);

    internal void Stop()
    {
        if (!IsDone)
            Complete();
    }

    /// <summary>Ends the sequence and resumes at once every sequence that waits on it.</summary>
    internal void Complete()
    {
        IsDone = true;
        Wait = CoroutineWait.None;
        Instruction = null;
        Stack.Clear();
        Owner.ForgetCoroutine(this);
        if (waiters is null)
            return;
        var resumed = waiters;
        waiters = null;
        foreach (var waiter in resumed)
        {
            if (!waiter.IsDone && waiter.Wait == CoroutineWait.Coroutine && waiter.AwaitedCoroutine == this)
                CoroutineScheduler.Step(waiter);
        }
    }
}
