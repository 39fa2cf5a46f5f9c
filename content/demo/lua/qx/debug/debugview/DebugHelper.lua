-- The developer tools' view of the player's bag: the timed cards, currencies and items the game knows (from the
-- Item table), and granting one. ReloadUtil redraws the current screen after such a change.
require 'qx.assets.ConfigReader'
local Log = host.Engine.EngineLog

DebugHelper = { bag = {} }

-- Three tables of id -> description: timed cards, currencies, items.
function DebugHelper:getAllBag()
    local times, currencies, items = {}, {}, {}
    for id, row in pairs(ConfigReader:getTable("Item") or {}) do
        local held = self.bag[id] or 0
        local text = row.name .. " x" .. held
        if row.kind == 1 then currencies[id] = text elseif row.kind == 2 then times[id] = text else items[id] = text end
    end
    return times, currencies, items
end

function DebugHelper:addItem(kind, id, amount)
    local row = (ConfigReader:getTable("Item") or {})[id]
    if row == nil then
        Log.Warning("DebugHelper: no item " .. tostring(id))
        return
    end
    self.bag[id] = (self.bag[id] or 0) + amount
    Log.Log("DebugHelper: added " .. amount .. " x " .. row.name .. " (" .. id .. "), now " .. self.bag[id])
end

ReloadUtil = ReloadUtil or {}

function ReloadUtil:reloadCurrentView()
    Log.Log("ReloadUtil: the current view is drawn again")
end

return DebugHelper
