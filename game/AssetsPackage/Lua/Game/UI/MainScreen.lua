-- The first screen of the game, made from its template: a logo and an atlas icon, a title, a greeting, a button
-- that counts its clicks, a slider whose value its label shows, and a scroll view of rows.
local MainScreen = {}

local TemplatePath = 'Prefabs/UI/Game/UIMain.prefab'

local AssetBundleManager = Common.Type('Host', 'AssetBundles.AssetBundleManager')
local CoroutineRunner = Common.Type('Host', 'Host.Scripting.Support.CoroutineRunner')
local GameObject = Common.Type('Engine', 'Engine.Core.GameObject')
local Text = Common.Type('Engine', 'Engine.UI.Text')
local Button = Common.Type('Engine', 'Engine.UI.Button')
local Slider = Common.Type('Engine', 'Engine.UI.Slider')
local Localization = Common.Type('Host', 'Localization.Localization')

local function tr(key, ...)
    return Localization.Instance:GetTranslationText(key, ...)
end

local function find(root, path)
    local child = root.Transform:Find(path)
    if child == nil then
        error('the main screen has no ' .. path, 2)
    end
    return child.GameObject
end

local function build(template)
    local root = template:Instantiate(nil)
    local title = tr('title')
    Common.GetComponent(find(root, 'ContentRoot/Title'), Text).Value = title
    Common.GetComponent(find(root, 'ContentRoot/Greeting'), Text).Value = '你好，世界！\nHello, world!'
    local caption = Common.GetComponent(find(root, 'ContentRoot/Button/text'), Text)
    caption.Value = '点我 Click'
    local clicks = 0
    Common.GetComponent(find(root, 'ContentRoot/Button'), Button).OnClick:AddListener(function()
        clicks = clicks + 1
        caption.Value = tr('clicked', clicks)
        Common.Log('button clicked ' .. clicks)
    end)
    local sliderLabel = Common.GetComponent(find(root, 'ContentRoot/SliderLabel'), Text)
    local slider = Common.GetComponent(find(root, 'ContentRoot/Slider'), Slider)
    local function showVolume(value)
        local label = string.format('音量 Volume %d%%', math.floor(value * 100 + 0.5))
        if label ~= sliderLabel.Value then
            sliderLabel.Value = label
            Common.Log('slider label ' .. label)
        end
    end
    slider.OnValueChanged:AddListener(showVolume)
    slider.Value = 0.4
    showVolume(slider.Value)
    Common.Log('main screen shown')
    return root
end

-- Loads the template with the bundles it draws from (its images and atlas), then shows the screen and hands its
-- root to onShown.
function MainScreen.Open(onShown)
    local loader = AssetBundleManager.Instance:LoadAssetAsync(TemplatePath, nil)
    if loader == nil then
        Common.LogError('no template at ' .. TemplatePath)
        return
    end
    local holder = GameObject('MainScreenLoader')
    holder:AddComponent(luanet.ctype(CoroutineRunner)):YieldAndCallback(loader, function()
        local template = loader.asset
        loader:Dispose()
        GameObject.Destroy(holder)
        if template == nil then
            Common.LogError('no template at ' .. TemplatePath)
            return
        end
        onShown(build(template))
    end)
end

return MainScreen
