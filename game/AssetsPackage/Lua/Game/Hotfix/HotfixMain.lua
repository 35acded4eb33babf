-- Fills hot-fix slots of host methods after an update; this build ships without fixes, so Start and Stop only
-- report that the module ran (Stop must clear whatever Start filled before the host restarts the scripts).
HotfixMain = HotfixMain or {}

function HotfixMain.Start()
    Common.Log('HotfixMain.Start')
end

function HotfixMain.Stop()
    Common.Log('HotfixMain.Stop')
end

return HotfixMain
