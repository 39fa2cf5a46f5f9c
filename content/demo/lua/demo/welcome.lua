-- The welcome line of the main screen, written out one character at a time.
local Log = host.Engine.EngineLog
local M = {}

function M.init(screen)
    local line = screen.Node:Find("Welcome")
    if line == nil then
        Log.Error("demo: the main screen has no welcome line")
        return
    end
    -- The typewriter takes the line's text when it is added and reveals it from the start.
    M.writer = line.SceneObject:AddComponent(host.typeof(host.TypewriterEffect))
    M.writer.charsPerSecond = 0.12
    M.writer:SetFinishCallBack(function() Log.Log("demo: welcome written") end)
end

return M
