-- The skill list on the left of the main screen: a vertical loop list of 200 skills filled from Lua, each entry a
-- round icon, a name and a level; locked skills are grey. A tap selects an unlocked skill, which sparkles and
-- glows; the effects are cut at the list's edge as it scrolls.
local Engine = host.Engine
local Log = Engine.EngineLog
local ui = require("demo.ui")
local M = {}

M.COUNT = 200
M.ICONS = 8
M.selected = 0

local ELEMENTS = { "火", "冰", "雷", "风", "岩", "光", "影", "毒" }
local FORMS = { "球术", "刃", "阵", "箭", "盾", "雨", "咒", "斩" }
local NORMAL, SELECTED, LOCKED = Engine.Color(0.16, 0.19, 0.28, 1), Engine.Color(0.36, 0.3, 0.14, 1), Engine.Color(0.14, 0.14, 0.16, 1)
local WHITE, GREY = Engine.Color(1, 1, 1, 1), Engine.Color(0.55, 0.55, 0.58, 1)

--- The skill shown at a data index (0 to COUNT - 1).
function M.skill(index)
    return {
        name = ELEMENTS[index % 8 + 1] .. FORMS[(index // 8) % 8 + 1],
        level = (index * 7) % 9 + 1,
        locked = index % 4 == 3,
        icon = index % M.ICONS,
    }
end

local parts = {}
local icons = {}

local function component(node, path, type)
    return ui.find(node, path, type)
end

-- Puts the selection's effects on the item showing the selected skill, or hides them when none does.
local function placeEffects(item)
    local fx = M.fx
    if fx == nil then return end
    fx.Node:SetParent(item.Node, false)
    fx:SetActive(true)
    M.glowMask:Init(false)
    M.glowOrder:SetOrderValueByParentCanvas()
end

local function fill(item, index)
    local p = parts[item]
    if p == nil or index >= M.COUNT then return end
    local s = M.skill(index)
    p.name.Content = string.format("%d. %s", index + 1, s.name)
    p.info.Content = s.locked and "未解锁" or ("等级 " .. s.level)
    p.name.Color = s.locked and GREY or WHITE
    p.icon.Sprite = icons[s.icon + 1]
    p.mask.Sprite = icons[s.icon + 1]
    p.icon:SetGray(s.locked)
    p.background.Color = index == M.selected and SELECTED or (s.locked and LOCKED or NORMAL)
    if index == M.selected then
        placeEffects(item)
    elseif M.fx ~= nil and M.fx.Node.Parent == item.Node then
        M.fx:SetActive(false)
        M.fx.Node:SetParent(M.panel.Node, false)
    end
end

local function refresh()
    local live = M.view:GetInViewUseDataAllItems()
    for i = 0, live.Count - 1 do
        local item = live[i]
        fill(item, item.dataIndex)
    end
end

--- Selects an unlocked skill; a locked one stays unselected.
function M.select(index)
    if M.skill(index).locked then
        Log.Log("demo: skill " .. index .. " is locked")
        return
    end
    M.selected = index
    refresh()
    Log.Log("demo: skill selected " .. index)
end

function M.init(screen)
    M.panel = ui.attach(screen.Node, "SkillList")
    if M.panel == nil then return end
    M.view = component(M.panel.Node, "View", host.quelmgame.VScrollViewLoop)
    local count = component(M.panel.Node, "Count", Engine.Text)
    if M.view == nil or count == nil then
        Log.Error("demo: the skill list is incomplete")
        return
    end
    count.Content = M.COUNT .. " 个"
    local resources = host.Game.ResourceManager.Instance
    for i = 0, M.ICONS - 1 do icons[i + 1] = resources:LoadAssetSync("art_skill_" .. i, "Engine.Sprite") end
    -- The entry template lives, switched off, in the panel; the view clones it.
    local template = ui.attach(M.panel.Node, "SkillEntry")
    M.fx = ui.attach(M.panel.Node, "SelectFx")
    if template == nil or M.fx == nil then return end
    template:SetActive(false)
    M.glowMask = component(M.fx.Node, "Glow", host.UGUIParticleMask)
    M.glowOrder = component(M.fx.Node, "Glow", host.BindUIParticleSortingOrder)
    local source = template:GetComponent(host.typeof(host.quelmgame.ScrollViewLuaItem))
    source:RegisterInitFunction(function(item)
        local node = item.Node
        parts[item] = {
            background = item.SceneObject:GetComponent(host.typeof(Engine.Image)),
            mask = component(node, "IconMask", host.CircleMaskImage),
            icon = component(node, "IconMask/Icon", host.UIImageGray),
            name = component(node, "Name", Engine.Text),
            info = component(node, "Info", Engine.Text),
        }
        item.SceneObject:GetComponent(host.typeof(Engine.Button)).OnClick:AddListener(function() M.select(item.dataIndex) end)
    end)
    source:RegisterUpdataFunction(fill)
    M.view:SetItemPrefab(template.Node)
    M.view:SetFrameInitItemCount(4)
    M.view:SetCount(M.COUNT)
    M.view:ReLoad()
    Log.Log("demo: skill list of " .. M.COUNT)
end

return M
