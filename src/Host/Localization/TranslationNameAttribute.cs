namespace Localization;

/// <summary>Marks a string field that holds a text key.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TranslationNameAttribute : Attribute
{
}
