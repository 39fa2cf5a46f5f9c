-- The carousel of the two characters in the middle of the main screen: cards on a tilted ring, turned by a drag
-- or by the arrows; the card that comes to the front is the hero the battle puts on the hero's side.
local Engine = host.Engine
local Log = Engine.EngineLog
local ui = require("demo.ui")
local M = {}

-- The cards by their index: the character template each stands for and its name.
M.CARDS = { { template = "hero", name = "英雄" }, { template = "enemy", name = "敌人" } }

local function onFocus(item)
    -- The front card shows at full size, the one behind smaller.
    local s = item.isFocus and 1 or 0.7
    item.Node.LocalScale = Engine.Vector3(s, s, 1)
    local card = M.CARDS[item.itemIndex]
    if not item.isFocus or card == nil or M.chosen == card.template then return end
    M.chosen = card.template
    -- Kept where the battle reads it when it opens; the battle itself is not loaded for it.
    require("demo.battle_events").heroTemplate = card.template
    if M.choice ~= nil then M.choice.Content = "出战：" .. card.name end
    Log.Log("demo: hero chosen " .. card.template)
end

function M.init(screen)
    local panel = ui.attach(screen.Node, "HeroCarousel")
    if panel == nil then return end
    local ring = panel.Node:Find("Ring")
    M.loop = ring ~= nil and ring.SceneObject:GetComponent(host.typeof(host.UI3DLoop)) or nil
    M.choice = ui.find(panel.Node, "Choice", Engine.Text)
    if M.loop == nil then
        Log.Error("demo: the carousel has no ring")
        return
    end
    -- Tilted back, so the card behind shows above the one in front.
    ring.LocalRotation = Engine.Quaternion.Euler(62, 0, 0)
    for i = 0, M.loop.items.Count - 1 do
        local item = M.loop.items[i]
        item:SetLuaFocueCallBack(function() onFocus(item) end)
    end
    M.loop:ResetDepth()
    local last, next = ui.find(panel.Node, "Last", Engine.Button), ui.find(panel.Node, "Next", Engine.Button)
    if last ~= nil then last.OnClick:AddListener(function() M.loop:Last() end) end
    if next ~= nil then next.OnClick:AddListener(function() M.loop:Next() end) end
end

return M
