-- Loaded first of all scripts: shared helpers for the game's modules.
Common = Common or {}

local loadedAssemblies = {}

-- A host type by its full name, e.g. Common.Type('Engine', 'Engine.UI.Text').
function Common.Type(assembly, fullName)
    if not loadedAssemblies[assembly] then
        luanet.load_assembly(assembly)
        loadedAssemblies[assembly] = true
    end
    local type = luanet.import_type(fullName)
    if type == nil then
        error('no host type ' .. fullName, 2)
    end
    return type
end

local Logger = Common.Type('Host', 'Host.Common.Logger')

function Common.Log(text)
    Logger.Log('[game] ' .. tostring(text))
end

function Common.LogError(text)
    Logger.LogError('[game] ' .. tostring(text), nil)
end

-- The component of that host type on an object, or nil.
function Common.GetComponent(gameObject, type)
    return gameObject:GetComponent(luanet.ctype(type))
end

return Common
