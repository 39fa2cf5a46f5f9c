-- In the battle: a name plate with a health bar above each character, facing the camera, and the hero turned by
-- dragging sideways anywhere on the screen behind the buttons.
local Engine = host.Engine
local Log = Engine.EngineLog
local events = require("demo.battle_events")
local ui = require("demo.ui")
local M = {}

M.PLATE_HEIGHT = 2.25
M.DEGREES_PER_UNIT = 60

local function plate(character, name, fill, color)
    if character == nil then return nil end
    local bar = ui.attach(nil, "HeadInfoBar")
    if bar == nil then return nil end
    bar.Name = "HeadInfo_" .. character.Name
    bar:GetComponent(host.typeof(host.HeadInfoControl)):Init(character, M.PLATE_HEIGHT)
    local label = bar.Node:Find("Plate/Name").SceneObject:GetComponent(host.typeof(Engine.Text))
    label.Content = name
    local bar_fill = bar.Node:Find("Plate/Fill").SceneObject:GetComponent(host.typeof(Engine.Image))
    bar_fill.FillAmount = fill
    bar_fill.Color = color
    return bar
end

-- A screen-wide area under the battle's buttons moves a turn pivot sideways; the hero faces by the pivot.
local function turning(hero)
    local canvas = Engine.SceneObject.Find("BattleCanvas")
    if canvas == nil or hero == nil then return end
    local area = Engine.SceneObject("HeroTurnArea")
    local rect = area:AddComponent(host.typeof(Engine.RectNode))
    rect:SetParent(canvas.Node, false)
    rect:Place(Engine.Vector2(0, 0), Engine.Vector2(1, 1), Engine.Vector2(0.5, 0.5), Engine.Vector2(0, 0), Engine.Vector2(0, 0))
    rect:SetAsFirstSibling()
    area:AddComponent(host.typeof(Engine.Image)).Color = Engine.Color(0, 0, 0, 0)
    local pivot = Engine.SceneObject("HeroTurn")
    local drag = area:AddComponent(host.typeof(host.MyDrag))
    drag:Init(pivot.Node, function(isLeft, isNeedMove)
        Log.Log("battle: hero dragged " .. (isLeft and "right" or "left") .. (isNeedMove and " far" or ""))
    end)
    drag:SetLeftBoundary(true)
    drag:SetRightBoundary(true)
    local baseYaw = hero.Node.EulerAngles.y
    -- The shadow rig hangs below the hero but looks along the sun: it keeps its offset from the hero and its
    -- rotation as the hero turns and moves.
    local rig = nil
    for i = 0, hero.Node.ChildCount - 1 do
        local child = hero.Node:GetChild(i)
        if child.SceneObject:GetComponentInChildren(host.typeof(host.ShadowProjector)) ~= nil then rig = child end
    end
    local rigOffset, rigRotation = rig and rig.Position - hero.Node.Position, rig and rig.Rotation
    local follow = area:AddComponent(host.typeof(host.LuaMonoBehaviour))
    local lastX = pivot.Node.Position.x
    follow:RegistUpdate(function()
        if not hero.IsAlive then return end
        -- Only a drag turns the hero, so that skills may turn it between drags.
        local x = pivot.Node.Position.x
        if x ~= lastX then
            lastX = x
            hero.Node.Rotation = Engine.Quaternion.Euler(0, baseYaw + x * M.DEGREES_PER_UNIT, 0)
        end
        if rig ~= nil then
            rig.Position = hero.Node.Position + rigOffset
            rig.Rotation = rigRotation
        end
    end)
    M.drag, M.pivot = drag, pivot
end

function M.init()
    table.insert(events.opened, function(b)
        M.plates = { plate(b.hero, "英雄", 1, Engine.Color(0.25, 0.85, 0.35, 1)), plate(b.enemy, "敌人", 0.7, Engine.Color(0.9, 0.25, 0.2, 1)) }
        turning(b.hero)
    end)
end

return M
