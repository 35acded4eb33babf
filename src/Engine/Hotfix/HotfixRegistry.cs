using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Hotfix;

/// <summary>
/// Finds and fills the override slots that the build-time weaver gave each hot-fixable class. Slots are found by
/// reflection once per class. The host itself never fills a slot; the scripts' hot-fix facility does, on the main
/// thread.
/// </summary>
public static class HotfixRegistry
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<HotfixSlotInfo>> Cache = new();

    /// <summary>True for a class marked hot-fixable.</summary>
    public static bool IsHotfixable(Type type) => type.IsDefined(typeof(HotfixAttribute), false);

    /// <summary>Every slot of <paramref name="type"/> in declaration order; empty for a class without slots.</summary>
    public static IReadOnlyList<HotfixSlotInfo> SlotsOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Cache.GetOrAdd(type, Discover);
    }

    /// <summary>The slots of every overload of <paramref name="member"/>; empty when the class has none of that name.</summary>
    public static IReadOnlyList<HotfixSlotInfo> Find(Type type, string member)
    {
        ArgumentNullException.ThrowIfNull(member);
        return SlotsOf(type).Where(s => s.Member == member).ToList();
    }

    /// <summary>
    /// Puts <paramref name="handler"/> into the slots of every overload of <paramref name="member"/>; null clears
    /// them. Returns how many slots were set.
    /// </summary>
    /// <exception cref="ArgumentException">The class has no slot of that name (not hot-fixable, or no such member).</exception>
    public static int Fill(Type type, string member, HotfixHandler? handler)
    {
        var slots = Find(type, member);
        if (slots.Count == 0)
        {
            var reason = !IsHotfixable(type) ? "is not hot-fixable"
                : SlotsOf(type).Count == 0 ? "is marked hot-fixable but was not woven (its project lacks the hot-fix build step)"
                : "has no hot-fix slot named " + member;
            throw new ArgumentException($"{type.FullName} {reason}; cannot fill {member}", nameof(member));
        }
        foreach (var slot in slots)
            slot.Handler = handler;
        return slots.Count;
    }

    /// <summary>Empties the slots of every overload of <paramref name="member"/>.</summary>
    public static void Clear(Type type, string member) => Fill(type, member, null);

    /// <summary>Empties every slot of every class the registry has looked at (every slot ever filled through it).</summary>
    public static void ClearAll()
    {
        foreach (var slot in Cache.Values.SelectMany(s => s))
            slot.Handler = null;
    }

    /// <summary>How many slots hold a replacement right now.</summary>
    public static int FilledCount => Cache.Values.SelectMany(s => s).Count(s => s.IsFilled);

    private static IReadOnlyList<HotfixSlotInfo> Discover(Type type)
    {
        if (type.ContainsGenericParameters)
            return [];
        var methods = new Dictionary<string, MethodBase>();
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.GetCustomAttribute<HotfixCheckAttribute>() is { } check)
                methods[check.SlotField] = method;
        }
        var slots = new List<HotfixSlotInfo>();
        foreach (var field in type.GetFields(Declared))
        {
            if (field.IsStatic && field.FieldType == typeof(HotfixHandler) && field.GetCustomAttribute<HotfixSlotAttribute>() is { } slot)
                slots.Add(new HotfixSlotInfo(field, slot.Member, slot.Signature, methods.GetValueOrDefault(field.Name)));
        }
        return slots;
    }
}
