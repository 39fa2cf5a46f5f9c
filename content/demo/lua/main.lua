-- The demo game's main module, run by the host once the resources are ready. It shows the first screen and logs
-- the frame and application events the host forwards to it.
local Engine = host.Engine
local Log = Engine.EngineLog
local M = {}

local frames = 0

-- The animation engine: the effect pool, the skill clock and the run-time pools; its frame step makes the effect
-- instances queued for preparation, one a frame.
host.AMManager.Instance:Initialize()

local function showFirstScreen()
    local template = host.Game.ResourceManager.Instance:LoadAssetSync("DlgFirstScreen", "Engine.SceneObject")
    if template == nil then
        Log.Error("main: the first screen's template DlgFirstScreen is missing")
        return nil
    end
    local screen = Engine.EngineObject.Instantiate(template)
    screen.Name = "DlgFirstScreen"
    local uiRoot = Engine.SceneObject.Find("UICanvasRoot")
    local parent = uiRoot ~= nil and uiRoot.Node:Find("UI_Root") or nil
    if parent ~= nil then screen.Node:SetParent(parent, false) end
    return screen
end

function update()
    frames = frames + 1
    local dt = Engine.Time.DeltaTime
    host.AMManager.Instance:OnFrameUpdate(dt)
end

function onDestroy()
    Log.Log("main: onDestroy")
end

function onApplicationQuit()
    Log.Log("main: onApplicationQuit")
end

function onApplicationPause(paused)
    Log.Log("main: onApplicationPause " .. tostring(paused))
end

function onApplicationFocus(focused)
    Log.Log("main: onApplicationFocus " .. tostring(focused))
end

function onLevelWasLoaded(level)
    Log.Log("main: onLevelWasLoaded " .. tostring(level))
end

-- Starts each feature of the main screen; one that fails is logged and the rest still start.
local function startFeatures(screen)
    for _, name in ipairs(require("demo.features")) do
        local ok, err = pcall(function() require(name).init(screen) end)
        if not ok then Log.Error("main: feature " .. name .. " failed: " .. tostring(err)) end
    end
end

M.screen = showFirstScreen()
if M.screen ~= nil then startFeatures(M.screen) end
host.Game.Client.Instance:onHideDlgResourceUpdate()
Log.Log("main: started")
return M
