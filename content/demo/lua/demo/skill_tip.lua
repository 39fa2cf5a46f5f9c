-- A long press on the skill icon shows the skill's tip until the press ends; that release opens nothing.
local Engine = host.Engine
local Log = Engine.EngineLog
local ui = require("demo.ui")
local M = {}

function M.init(screen)
    local icon = screen.Node:Find("SkillIcon")
    if icon == nil then
        Log.Error("demo: the main screen has no skill icon for its tip")
        return
    end
    M.tip = ui.attach(screen.Node, "SkillTip")
    if M.tip == nil then return end
    M.tip:SetActive(false)
    local press = host.ButtonLongPress.Get(icon.SceneObject)
    press.onLongPress:AddListener(function()
        M.tip:SetActive(true)
        Log.Log("demo: skill tip shown")
    end)
    press.onEnd:AddListener(function()
        M.tip:SetActive(false)
        require("demo.skill_icon").ignoreTapFrame = Engine.Time.FrameCount
        Log.Log("demo: skill tip hidden")
    end)
end

return M
