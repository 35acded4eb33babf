-- Loaded first of all scripts: shared helpers for the game's modules.
Common = Common or {}

function Common.Log(text)
    print("[game] " .. tostring(text))
end

return Common
