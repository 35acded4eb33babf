-- The module that holds each language's texts.
Languages_Config = {
    English = 'Languages.English',
    Chinese_TW = 'Languages.Chinese_TW',
}
return Languages_Config
