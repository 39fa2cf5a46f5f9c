-- The title of the main screen: its gradient comes with the screen; two coins turn beside the welcome below it.
local Log = host.Engine.EngineLog
local ui = require("demo.ui")
local M = {}

function M.init(screen)
    M.coins = ui.attach(screen.Node, "TitleCoins")
    if M.coins ~= nil then Log.Log("demo: title coins turning") end
end

return M
