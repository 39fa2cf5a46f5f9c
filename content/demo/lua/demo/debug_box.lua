-- A button that opens the debug message box with what the frame counters say now.
local Engine = host.Engine
local Log = Engine.EngineLog
local ui = require("demo.ui")
local M = {}

function M.init(screen)
    local button = ui.attach(screen.Node, "DebugButton")
    local b = button ~= nil and button:GetComponent(host.typeof(Engine.Button)) or nil
    if b == nil then return end
    b.OnClick:AddListener(function()
        local T = Engine.Time
        host.UITools.ShowDebugMessageBox(string.format("调试信息\n第 %d 帧\n游戏时间 %.1f 秒\n本场景 %.1f 秒",
            T.FrameCount, T.GameTime, T.TimeSinceLevelLoad))
        Log.Log("demo: debug message box opened")
    end)
end

return M
