/*
 * Binds a callback to up to three arguments now so that it can be called later, possibly with up
 * to three more supplied at the call. GetAction takes an action of the matching shape from that
 * shape's pool, or makes and registers one, and fills in its fields. An Invoke overload copies
 * those fields to locals, returns the action to the pool and then calls the delegate, or logs a
 * mismatch when the delegate's type does not fit. The registry of made actions lets Cleanup reach
 * pools that live in separate generic types. Whoever takes an action must let go of it after one
 * Invoke or Dispose.
 */
using System.Globalization;
using Debug = Engine.Core.Debug;

namespace Host.Common;

/// <summary>
/// One-shot callback actions with bound arguments, drawn from per-type pools so that steady use allocates nothing.
/// Every pool and the registry have their own lock; any thread may take and invoke actions.
/// </summary>
public static class BetterDelegate
{
    /// <summary>Every action ever made, until the next clean-up; also its own lock.</summary>
    private static readonly List<IDelegateBase> instanceList = [];

    /// <summary>
    /// The callback's type is not checked here: a wrong or null delegate is accepted and only shows
    /// as a logged mismatch when the action is invoked.
    /// </summary>
    public static IDelegateAction GetAction(Delegate callback)
    {
        var action = DelegateAction.Get();
        action.mCallback = callback;
        return action;
    }

    /// <summary>
    /// The bound argument goes after the ones given at the call: GetAction(callback, 7) followed by
    /// Invoke("a") needs a DelegateCallback&lt;string, int&gt; and calls it with ("a", 7). T1 also
    /// picks the pool, so int and string arguments draw from different ones.
    /// </summary>
    public static IDelegateAction GetAction<T1>(Delegate callback, T1 arg1)
    {
        var action = DelegateAction<T1>.Get();
        action.mCallback = callback;
        action.mArg1 = arg1;
        return action;
    }

    public static IDelegateAction GetAction<T1, T2>(Delegate callback, T1 arg1, T2 arg2)
    {
        // A pooled action still holds the values of its last use, so the callback and each
        // argument must be overwritten before it is handed out.
        var action = DelegateAction<T1, T2>.Get();
        action.mCallback = callback;
        action.mArg1 = arg1;
        action.mArg2 = arg2;
        return action;
    }

    /// <summary>
    /// T1 to T3 must match the callback's trailing parameter types exactly as inferred here:
    /// passing an int for a long parameter binds T1 as int, and the later type test fails. Give the
    /// type arguments explicitly in such a case.
    /// </summary>
    public static IDelegateAction GetAction<T1, T2, T3>(Delegate callback, T1 arg1, T2 arg2, T3 arg3)
    {
        var action = DelegateAction<T1, T2, T3>.Get();
        action.mCallback = callback;
        action.mArg1 = arg1;
        action.mArg2 = arg2;
        action.mArg3 = arg3;
        return action;
    }

    /// <summary>Empties every action pool and forgets every action made so far.</summary>
    public static void Cleanup()
    {
        // Takes the registry lock first and a pool lock inside it. Get leaves its pool lock before
        // it calls Register, so the two locks are never nested the other way round and cannot
        // deadlock.
        lock (instanceList)
        {
            // Any one action can empty the whole pool of its type, so a type with several
            // registered actions has its pool cleared several times, which does no harm.
            foreach (var action in instanceList)
                action.Cleanup();
            instanceList.Clear();
        }
    }

    /// <summary>
    /// Called once for each action made, not each time one is taken from a pool, so steady reuse
    /// does not lengthen the registry.
    /// </summary>
    private static void Register(IDelegateBase action)
    {
        lock (instanceList)
            instanceList.Add(action);
    }

    /// <summary>
    /// The pool, registration and mismatch report shared by the four action shapes. An invoke reads what it needs,
    /// returns the action to its pool, then calls: an action is used once, even when its callback throws.
    /// </summary>
    public abstract class PooledAction<TSelf> : IDelegateBase, IDelegateAction, IDisposable
        where TSelf : PooledAction<TSelf>, new()
    {
        /// <summary>
        /// Bounds the idle actions kept per type, not the number in use: with 100 already queued,
        /// one more released action is simply not queued.
        /// </summary>
        public const int POOL_SIZE_LIMIT = 100;

        // One pool per action type; also its lock.
        private static readonly Queue<TSelf> pool = new(32);

        /// <summary>
        /// Written by GetAction after Get returns, and read by Invoke before Release. Outside that
        /// span the object may belong to another caller.
        /// </summary>
        internal Delegate? mCallback;

        /// <summary>
        /// Reuses the action that has waited longest, or makes one when the pool is empty. The
        /// caller gets it with old field values and must set them all.
        /// </summary>
        public static TSelf Get()
        {
            lock (pool)
            {
                if (pool.Count > 0)
                    return pool.Dequeue();
            }
            // Made outside the pool lock, because Register takes the registry lock and Cleanup
            // takes those two locks in the opposite order.
            var made = new TSelf();
            Register(made);
            return made;
        }

        /// <summary>
        /// To be reached once per Get. Queuing the same object twice would hand it to two callers,
        /// each overwriting the other's callback and arguments.
        /// </summary>
        public void Release()
        {
            lock (pool)
            {
                // The cast holds because each action class passes itself as TSelf; a subclass
                // naming another class there would fail here.
                if (pool.Count < POOL_SIZE_LIMIT)
                    pool.Enqueue((TSelf)this);
            }
        }

        /// <summary>
        /// Clears the static pool of this action type, not this one action's fields.
        /// </summary>
        public void Cleanup()
        {
            lock (pool)
                pool.Clear();
        }

        /// <summary>
        /// For an action that is given up without being invoked. After an Invoke the action is
        /// already back in its pool and must not be disposed as well.
        /// </summary>
        public void Dispose()
        {
            Release();
            GC.SuppressFinalize(this);
        }

        public abstract void Invoke();

        /// <summary>
        /// The callback must take u1 first and the bound arguments after it; the wider overloads
        /// keep the same order.
        /// </summary>
        public abstract void Invoke<U1>(U1 u1);

        public abstract void Invoke<U1, U2>(U1 u1, U2 u2);

        public abstract void Invoke<U1, U2, U3>(U1 u1, U2 u2, U3 u3);

        /// <summary>Logs that the callback does not take the arguments of this call.</summary>
        protected static void Mismatch(Delegate? callback, params Type[] expected)
        {
            // A null callback is reported under the name "null" rather than throwing, so a bad
            // binding leaves a log entry and the invoking code carries on.
            var text = string.Format(CultureInfo.InvariantCulture, "{0} signature not match!", Helper.HandleTypeFullName(callback?.GetType().AssemblyQualifiedName ?? "null"));
            // With expected types int and string the text goes on with "2 params are : " and the
            // two names; a call that expects no parameters leaves this part out.
            if (expected.Length > 0)
                text += string.Format(CultureInfo.InvariantCulture, "{0} params are : ", expected.Length) + string.Join(", ", expected.Select(t => Helper.HandleTypeFullName(t.AssemblyQualifiedName ?? t.Name)));
            Debug.LogError(text);
        }
    }

    /// <summary>
    /// With nothing bound, the arguments of the Invoke call are the callback's whole parameter
    /// list.
    /// </summary>
    public sealed class DelegateAction : PooledAction<DelegateAction>
    {
        public override void Invoke()
        {
            // Read before Release: from then on another thread may take this object and overwrite
            // the field. The other overloads copy their fields first for the same reason.
            var callback = mCallback;
            Release();
            if (callback is DelegateCallback call)
                call();
            else
                Mismatch(callback);
        }

        public override void Invoke<U1>(U1 u1)
        {
            var callback = mCallback;
            // Released before the call, so a callback that itself asks for an action of this shape
            // can reuse this very object.
            Release();
            if (callback is DelegateCallback<U1> call)
                call(u1);
            else
                Mismatch(callback, typeof(U1));
        }

        public override void Invoke<U1, U2>(U1 u1, U2 u2)
        {
            var callback = mCallback;
            Release();
            if (callback is DelegateCallback<U1, U2> call)
                call(u1, u2);
            else
                Mismatch(callback, typeof(U1), typeof(U2));
        }

        /// <summary>
        /// The test is on the delegate's own type, not only its parameters: another delegate type
        /// with the same signature ends in Mismatch.
        /// </summary>
        public override void Invoke<U1, U2, U3>(U1 u1, U2 u2, U3 u3)
        {
            var callback = mCallback;
            Release();
            if (callback is DelegateCallback<U1, U2, U3> call)
                call(u1, u2, u3);
            else
                Mismatch(callback, typeof(U1), typeof(U2), typeof(U3));
        }
    }

    /// <summary>
    /// One bound argument, placed last, so the callback takes one parameter more than the Invoke
    /// call supplies.
    /// </summary>
    public sealed class DelegateAction<T1> : PooledAction<DelegateAction<T1>>
    {
        internal T1 mArg1 = default!;

        public override void Invoke()
        {
            var callback = mCallback;
            // The bound argument is copied along with the callback; read after Release, it could
            // already be the value of the next user.
            var arg1 = mArg1;
            Release();
            if (callback is DelegateCallback<T1> call)
                call(arg1);
            else
                Mismatch(callback, typeof(T1));
        }

        public override void Invoke<U1>(U1 u1)
        {
            var callback = mCallback;
            var arg1 = mArg1;
            Release();
            if (callback is DelegateCallback<U1, T1> call)
                call(u1, arg1);
            else
                Mismatch(callback, typeof(U1), typeof(T1));
        }

        public override void Invoke<U1, U2>(U1 u1, U2 u2)
        {
            var callback = mCallback;
            var arg1 = mArg1;
            Release();
            if (callback is DelegateCallback<U1, U2, T1> call)
                call(u1, u2, arg1);
            else
                Mismatch(callback, typeof(U1), typeof(U2), typeof(T1));
        }

        /// <summary>
        /// Three call arguments and one bound one make a four-parameter callback, in the order u1,
        /// u2, u3, arg1.
        /// </summary>
        public override void Invoke<U1, U2, U3>(U1 u1, U2 u2, U3 u3)
        {
            var callback = mCallback;
            var arg1 = mArg1;
            Release();
            if (callback is DelegateCallback<U1, U2, U3, T1> call)
                call(u1, u2, u3, arg1);
            else
                Mismatch(callback, typeof(U1), typeof(U2), typeof(U3), typeof(T1));
        }
    }

    /// <summary>
    /// Two bound arguments, kept in binding order behind those of the call. The pool is separate
    /// for each pair of types.
    /// </summary>
    public sealed class DelegateAction<T1, T2> : PooledAction<DelegateAction<T1, T2>>
    {
        internal T1 mArg1 = default!;
        internal T2 mArg2 = default!;

        public override void Invoke()
        {
            var callback = mCallback;
            var arg1 = mArg1;
            var arg2 = mArg2;
            Release();
            if (callback is DelegateCallback<T1, T2> call)
                call(arg1, arg2);
            else
                Mismatch(callback, typeof(T1), typeof(T2));
        }

        public override void Invoke<U1>(U1 u1)
        {
            var callback = mCallback;
            var arg1 = mArg1;
            var arg2 = mArg2;
            Release();
            if (callback is DelegateCallback<U1, T1, T2> call)
                call(u1, arg1, arg2);
            else
                Mismatch(callback, typeof(U1), typeof(T1), typeof(T2));
        }

        /// <summary>
        /// For example, bound (1, 2) and invoked with ("a", "b"), the callback receives ("a", "b",
        /// 1, 2).
        /// </summary>
        public override void Invoke<U1, U2>(U1 u1, U2 u2)
        {
            var callback = mCallback;
            var arg1 = mArg1;
            var arg2 = mArg2;
            Release();
            if (callback is DelegateCallback<U1, U2, T1, T2> call)
                call(u1, u2, arg1, arg2);
            else
                Mismatch(callback, typeof(U1), typeof(U2), typeof(T1), typeof(T2));
        }

        public override void Invoke<U1, U2, U3>(U1 u1, U2 u2, U3 u3)
        {
            var callback = mCallback;
            var arg1 = mArg1;
            var arg2 = mArg2;
            Release();
            if (callback is DelegateCallback<U1, U2, U3, T1, T2> call)
                call(u1, u2, u3, arg1, arg2);
            else
                Mismatch(callback, typeof(U1), typeof(U2), typeof(U3), typeof(T1), typeof(T2));
        }
    }

    /// <summary>
    /// The widest shape: three bound arguments, so callbacks take from three to six parameters. A
    /// fourth bound argument would need a new class and a new GetAction overload.
    /// </summary>
    public sealed class DelegateAction<T1, T2, T3> : PooledAction<DelegateAction<T1, T2, T3>>
    {
        internal T1 mArg1 = default!;
        internal T2 mArg2 = default!;
        internal T3 mArg3 = default!;

        public override void Invoke()
        {
            var callback = mCallback;
            var arg1 = mArg1;
            var arg2 = mArg2;
            var arg3 = mArg3;
            Release();
            if (callback is DelegateCallback<T1, T2, T3> call)
                call(arg1, arg2, arg3);
            else
                Mismatch(callback, typeof(T1), typeof(T2), typeof(T3));
        }

        public override void Invoke<U1>(U1 u1)
        {
            var callback = mCallback;
            var arg1 = mArg1;
            var arg2 = mArg2;
            var arg3 = mArg3;
            Release();
            if (callback is DelegateCallback<U1, T1, T2, T3> call)
                call(u1, arg1, arg2, arg3);
            else
                Mismatch(callback, typeof(U1), typeof(T1), typeof(T2), typeof(T3));
        }

        public override void Invoke<U1, U2>(U1 u1, U2 u2)
        {
            var callback = mCallback;
            var arg1 = mArg1;
            var arg2 = mArg2;
            var arg3 = mArg3;
            Release();
            if (callback is DelegateCallback<U1, U2, T1, T2, T3> call)
                call(u1, u2, arg1, arg2, arg3);
            else
                Mismatch(callback, typeof(U1), typeof(U2), typeof(T1), typeof(T2), typeof(T3));
        }

        /// <summary>
        /// The type list given to Mismatch repeats the parameter order of the tested delegate; keep
        /// both in step, or the log will describe a signature that was not asked for.
        /// </summary>
        public override void Invoke<U1, U2, U3>(U1 u1, U2 u2, U3 u3)
        {
            var callback = mCallback;
            var arg1 = mArg1;
            var arg2 = mArg2;
            var arg3 = mArg3;
            Release();
            if (callback is DelegateCallback<U1, U2, U3, T1, T2, T3> call)
                call(u1, u2, u3, arg1, arg2, arg3);
            else
                Mismatch(callback, typeof(U1), typeof(U2), typeof(U3), typeof(T1), typeof(T2), typeof(T3));
        }
    }
}
