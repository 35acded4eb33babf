using System.Reflection;

namespace Engine.Hotfix;

/// <summary>One override slot of a hot-fixable class: the member it belongs to and its current replacement.</summary>
public sealed class HotfixSlotInfo
{
    private readonly FieldInfo slotField;

    internal HotfixSlotInfo(FieldInfo field, string member, string signature, MethodBase? method)
    {
        slotField = field;
        Member = member;
        Signature = signature;
        Method = method;
    }

    /// <summary>The name the slot is filled under: the method or accessor name, or the class name for a constructor.</summary>
    public string Member { get; }

    /// <summary>Readable signature that tells overloads apart.</summary>
    public string Signature { get; }

    /// <summary>The method or constructor whose check reads this slot (its parameter and result types guide conversions).</summary>
    public MethodBase? Method { get; }

    public Type DeclaringType => slotField.DeclaringType!;

    public string FieldName => slotField.Name;

    public HotfixHandler? Handler
    {
        get => (HotfixHandler?)slotField.GetValue(null);
        internal set => slotField.SetValue(null, value);
    }

    public bool IsFilled => Handler != null;

    public override string ToString() => $"{DeclaringType.Name}: {Signature}";
}
