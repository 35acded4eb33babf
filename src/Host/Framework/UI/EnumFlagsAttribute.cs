namespace Host.Framework.UI;

/// <summary>Marks an enumeration field to be edited as a set of flags.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagsAttribute : Attribute;
