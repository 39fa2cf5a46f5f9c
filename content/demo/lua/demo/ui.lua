-- Helpers the main screen's features share: a widget template from the interface bundle, placed on a screen.
local Engine = host.Engine
local Log = Engine.EngineLog
local M = {}

--- Makes the template's clone under the parent node, or at the top of the scene without one (nil, logged, when
--- the template is missing).
function M.attach(parent, template)
    local source = host.Game.ResourceManager.Instance:LoadAssetSync(template, "Engine.SceneObject")
    if source == nil then
        Log.Error("demo: the template " .. template .. " is missing")
        return nil
    end
    -- Made under its parent at once: a template carrying a canvas of its own is never laid out as a root.
    local clone = parent ~= nil and Engine.EngineObject.Instantiate(source, parent, false) or Engine.EngineObject.Instantiate(source)
    clone.Name = template
    return clone
end

--- The component of a type on the object at a path below a node (nil when either is missing).
function M.find(node, path, type)
    local child = node:Find(path)
    if child == nil then return nil end
    return child.SceneObject:GetComponent(host.typeof(type))
end

return M
