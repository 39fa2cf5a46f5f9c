-- The demo game's main module: run by the host once the resources are ready.
local M = {}

function update()
end

function onApplicationQuit()
end

print("main: demo started")
return M
