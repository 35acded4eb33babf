namespace Engine.Platform;

/// <summary>The languages the engine tells apart; anything else is <see cref="Unknown"/>.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    English,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Portuguese,
    Italian,
    Russian,
    Thai,
    Vietnamese,
    Indonesian,
    Arabic,
    Turkish,
}
