-- The demo's developer tools, on keys the host's developer console watches: F2 the frame-rate overlay, F3 the
-- configuration tables written to the log, F4 an item granted, F5 a screen fade, F6 the notch simulator. A
-- rich-text line at the bottom left names them; a click on its link is logged.
local Log = host.Engine.EngineLog
local Engine = host.Engine
local M = {}

local HINT = "<b>开发</b> <i>F1</i> 日志 · <i>F2</i> 帧率 · <i>F3</i> 配置表 · <i>F4</i> 道具 · <i>F5</i> 渐变 · <i>F6</i> 刘海 · "
    .. "<a href=help><color=#66CCFFFF>帮助</color></a>"

local notchOn = false

function M.init(screen)
    local console = host.DeveloperConsole
    console.BindKey(Engine.KeyCode.F2, "demo.dev_tools", "toggleFps")
    console.BindKey(Engine.KeyCode.F3, "demo.dev_tools", "dumpConfig")
    console.BindKey(Engine.KeyCode.F4, "demo.dev_tools", "grantItem")
    console.BindKey(Engine.KeyCode.F5, "demo.dev_tools", "fade")
    console.BindKey(Engine.KeyCode.F6, "demo.dev_tools", "toggleNotch")
    M.showHint(screen)
end

function M.showHint(screen)
    local hint = Engine.SceneObject("DevHint")
    local rect = hint:AddComponent(host.typeof(Engine.RectNode))
    rect:SetParent(screen.Node, false)
    -- At the bottom left, above where the frame-rate overlay draws.
    local corner = Engine.Vector2(0, 0)
    -- As wide as its text, so that it takes no taps meant for the skill icon beside it.
    rect:Place(corner, corner, corner, Engine.Vector2(500, 30), Engine.Vector2(12, 52))
    local text = hint:AddComponent(host.typeof(Engine.InlineText))
    text.FontSize = 18
    text.HorizontalOverflow = Engine.HorizontalWrapMode.Overflow
    text.Color = Engine.Color(0.85, 0.9, 1, 1)
    text.Content = HINT
    -- The link's listener is kept with the text, as content places one: no Lua function is held by the host.
    text.HrefTarget = hint:AddComponent(host.typeof(host.ClickTest))
    text.HrefMethod = "OnHrefClick"
end

function M.toggleFps()
    host.DeveloperConsole.ToggleFps()
end

-- Every configuration table, its row ids and its first row, through the developer data tools.
function M.dumpConfig()
    local helper = host.DataConfigHelper
    if not helper.init() then
        Log.Warning("dev: no configuration tables in lua/config")
        return
    end
    for i = 0, helper.DataconfigTableName.Count - 1 do
        local name = helper.DataconfigTableName[i]
        helper.loadTableKeys(name)
        local keys = {}
        local set = helper.TableKeys[name]
        if set ~= nil then
            for _, key in pairs(set) do keys[#keys + 1] = key end
        end
        table.sort(keys)
        Log.Log("dev: table " .. name .. " rows " .. table.concat(keys, ", "))
        if keys[1] ~= nil then
            local fields = {}
            for field, property in pairs(helper.getConfigByNameAndId(name, keys[1])) do
                fields[#fields + 1] = field .. "(" .. property.Type .. ")=" .. tostring(property.CurrValue)
            end
            table.sort(fields)
            Log.Log("dev: " .. name .. "[" .. keys[1] .. "] " .. table.concat(fields, " "))
        end
    end
end

function M.grantItem()
    local bag = host.DebugHelper
    bag.loadBag()
    if bag.ItemList.Count == 0 then
        Log.Warning("dev: the bag lists no items")
        return
    end
    bag.callAddItem(3, bag.ItemList[0], 1)
end

function M.fade()
    host.CameraFade.StartAlphaFade(Engine.Color(0, 0, 0, 1), true, 1.0)
end

function M.toggleNotch()
    notchOn = not notchOn
    host.NotchSimulatorTool.SwitchNotchMode(notchOn)
end

return M
