using Engine.Hotfix;

namespace LuaBinding.Hotfix;

/// <summary>
/// Fills (or, with null, clears) every override slot of <paramref name="memberName"/> in <paramref name="type"/> —
/// all overloads at once, the constructor under the class's own name — and returns how many slots it touched.
/// </summary>
public delegate int HotfixSlotFiller(Type type, string memberName, HotfixHandler? handler);
