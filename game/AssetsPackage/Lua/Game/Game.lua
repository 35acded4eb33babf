-- The game itself: one instance, started by the host after Main.Start.
local Game = {}
Game.__index = Game

local instance

function Game:GetInstance()
    if instance == nil then
        instance = setmetatable({ screen = nil }, Game)
    end
    return instance
end

function Game:Startup()
    local MainScreen = require('UI.MainScreen')
    MainScreen.Open(function(screen) self.screen = screen end)
    Common.Log('Game started')
end

return Game
