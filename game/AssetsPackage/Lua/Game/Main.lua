-- The game's entry module.
Main = Main or {}

function Main.Start()
    Common.Log("Main.Start")
end

function Main.OnLevelWasLoaded()
end

function Main.OnApplicationPause()
end

function Main.OnApplicationQuit()
end

return Main
