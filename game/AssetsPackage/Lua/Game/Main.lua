-- The game's entry module: the host calls these once the game has started.
Main = Main or {}

function Main.Start()
    Common.Log('Main.Start')
end

function Main.OnLevelWasLoaded()
    Common.Log('Main.OnLevelWasLoaded')
end

function Main.OnApplicationPause()
    Common.Log('Main.OnApplicationPause')
end

function Main.OnApplicationQuit()
    Common.Log('Main.OnApplicationQuit')
end

return Main
