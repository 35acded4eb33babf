/*
 * A box pairs a pooled, typed holder with the pool it came from, so both the box and its holder
 * are reused. Get fills a holder and attaches it to an idle or new box; the instance readers leave
 * the box filled, while the static Value and ToObject also release it. Release a box once per Get
 * and then drop the reference, because the queue may hand it to another caller.
 */
using System.Globalization;

namespace Host.Common;

/// <summary>A pooled box for a value of one of the common value types, so scripts can pass values without boxing garbage.</summary>
public sealed class ValueObject : IRelease, IDisposable
{
    // Idle boxes, no limit; also their lock.
    private static readonly Queue<ValueObject> mValueObjPool = new(32);

    private TypeObjBase? mTypeObj;
    /// <summary>
    /// Kept as the base type so that Release can return the holder without knowing T.
    /// </summary>
    private ObjPoolBase? mTypeObjHolder;
    /// <summary>
    /// Stays set after Release, unlike the two fields above.
    /// </summary>
    private Type? mObjType;

    private ValueObject()
    {
    }

    public Type? ValueType => mObjType;

    public static ValueObject Get<T>(T value)
    {
        var holder = ObjPool<TypeObj<T>>.Get();
        holder.value = value;
        ValueObject? box = null;
        lock (mValueObjPool)
        {
            if (mValueObjPool.Count > 0)
                box = mValueObjPool.Dequeue();
        }
        box ??= new ValueObject();
        box.mObjType = typeof(T);
        box.mTypeObj = holder;
        // Not null here: the ObjPool Get call above creates the instance, and a pool clean-up does
        // not unset it.
        box.mTypeObjHolder = ObjPool<TypeObj<T>>.instance;
        return box;
    }

    /// <summary>
    /// Each arm's variable has its exact type, so the call binds to the generic overload and not
    /// back to this one. A boxed enum, any other struct and null reach the last arm and throw.
    /// </summary>
    public static ValueObject Get(object? valueObj) => valueObj switch
    {
        bool v => Get(v),
        char v => Get(v),
        sbyte v => Get(v),
        byte v => Get(v),
        short v => Get(v),
        ushort v => Get(v),
        int v => Get(v),
        uint v => Get(v),
        long v => Get(v),
        ulong v => Get(v),
        float v => Get(v),
        double v => Get(v),
        decimal v => Get(v),
        DateTime v => Get(v),
        TimeSpan v => Get(v),
        Guid v => Get(v),
        _ => throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "Unknow type <{0}>", valueObj?.GetType().Name ?? "null")),
    };

    /// <summary>A value-type object boxed here; any other object unchanged.</summary>
    public static object? TryGet(object? valueObj) => valueObj is System.ValueType ? Get(valueObj) : valueObj;

    public T Value<T>()
    {
        // The match is exact, with no widening: a box made from an int and read as long throws. A
        // released box can pass this test, and then throws below for its missing holder.
        if (typeof(T) != mObjType)
            throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "ExceptedType = <{0}>, TryGetType = <{1}>", mObjType, typeof(T)));
        return ((TypeObj<T>)(mTypeObj ?? throw new ObjectDisposedException(nameof(ValueObject)))).value;
    }

    /// <summary>The value of a plain boxed <typeparamref name="T"/>, or of a box from here, which is then released.</summary>
    public static T Value<T>(object? obj)
    {
        if (obj != null && obj.GetType() == typeof(T))
            return (T)obj;
        if (obj is ValueObject box)
        {
            // Read before the release, which resets the holder. On a type mismatch this throws
            // first, so the box stays unreleased with the caller.
            var value = box.Value<T>();
            box.Release();
            return value;
        }
        throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "ExceptedType = <{0}>, ObjectType = <{1}>", typeof(ValueObject).FullName, obj?.GetType()));
    }

    public object? ToObject() => (mTypeObj ?? throw new ObjectDisposedException(nameof(ValueObject))).ObjectValue();

    public static object? ToObject(object? obj)
    {
        if (obj is not ValueObject box)
            return obj;
        var value = box.ToObject();
        box.Release();
        return value;
    }

    public void Release()
    {
        // The holder is reset before it goes back, since ObjPool stores objects as they are and
        // another thread may take it at once.
        if (mTypeObj != null && mTypeObjHolder != null)
        {
            ((IRelease)mTypeObj).Release();
            mTypeObjHolder.Release(mTypeObj);
        }
        // Both fields are cleared before the box is queued; afterwards a concurrent Get could
        // already be filling them.
        mTypeObj = null;
        mTypeObjHolder = null;
        lock (mValueObjPool)
            mValueObjPool.Enqueue(this);
    }

    public void Dispose() => Release();

    /// <summary>Forgets the idle boxes.</summary>
    public static void Cleanup()
    {
        // Boxes on loan are not touched and join the queue when released.
        lock (mValueObjPool)
            mValueObjPool.Clear();
    }

    public abstract class TypeObjBase
    {
        public abstract object? ObjectValue();
    }

    public sealed class TypeObj<T> : TypeObjBase, IRelease
    {
        public T value = default!;

        public override object? ObjectValue() => value;

        public void Release() => value = default!;
    }
}
