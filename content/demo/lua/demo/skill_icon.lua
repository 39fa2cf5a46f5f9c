-- The skill icon on the main screen: a tap is announced in the log and opens the battle.
local Log = host.Engine.EngineLog
local M = {}

function M.init(screen)
    local icon = screen.Node:Find("SkillIcon")
    local button = icon ~= nil and icon.SceneObject:GetComponent(host.typeof(host.Engine.Button)) or nil
    if button == nil then
        Log.Error("demo: the main screen has no skill icon button")
        return
    end
    button.OnClick:AddListener(function()
        -- The release that ends a long press (demo.skill_tip) is no tap.
        if M.ignoreTapFrame == host.Engine.Time.FrameCount then return end
        Log.Log("demo: skill icon tapped")
        require("demo.battle").open(screen)
    end)
end

return M
