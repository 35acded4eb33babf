namespace Engine.Hotfix;

/// <summary>Marks an assembly whose hot-fixable classes have been woven, so a second weave leaves it alone.</summary>
[AttributeUsage(AttributeTargets.Assembly, Inherited = false)]
public sealed class HotfixWovenAttribute : Attribute
{
}
