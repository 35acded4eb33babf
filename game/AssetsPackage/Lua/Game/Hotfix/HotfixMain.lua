-- Fills hot-fix slots of host methods; the demo fills none.
HotfixMain = HotfixMain or {}

function HotfixMain.Start()
end

function HotfixMain.Stop()
end

return HotfixMain
