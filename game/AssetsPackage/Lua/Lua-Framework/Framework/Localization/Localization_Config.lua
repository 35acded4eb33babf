-- The game's languages and the system languages that choose each; Chinese_TW is also the fallback language.
Localization_Config = {
    English = { 'English' },
    Chinese_TW = { 'ChineseTraditional', 'ChineseSimplified', 'Chinese' },
}
return Localization_Config
