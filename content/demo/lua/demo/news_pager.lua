-- The news pager on the right of the main screen: three pages that glide to the nearest one when a drag ends, or
-- move one at a time by the arrows; the dots below show the page.
local Engine = host.Engine
local Log = Engine.EngineLog
local ui = require("demo.ui")
local M = {}

M.PAGES = 3
local ON, OFF = Engine.Color(1, 0.8, 0.3, 1), Engine.Color(0.5, 0.55, 0.7, 1)

local function show(page)
    M.page = page
    for i = 0, M.PAGES - 1 do
        if M.dots[i] ~= nil then M.dots[i].Color = i == page and ON or OFF end
    end
    Log.Log("demo: news page " .. page)
end

function M.init(screen)
    local panel = ui.attach(screen.Node, "NewsPager")
    if panel == nil then return end
    M.view = ui.find(panel.Node, "View", host.CenterOnDragScrollRect)
    if M.view == nil then
        Log.Error("demo: the news pager has no view")
        return
    end
    M.dots = {}
    for i = 0, M.PAGES - 1 do M.dots[i] = ui.find(panel.Node, "Dots/Dot" .. i, Engine.Image) end
    M.view:SetCollBackForLua(function(page) show(math.floor(page)) end)
    -- The arrows stop at the first and the last page.
    local prev, next = ui.find(panel.Node, "Prev", Engine.Button), ui.find(panel.Node, "Next", Engine.Button)
    if prev ~= nil then prev.OnClick:AddListener(function() if M.view.currentIndex > 0 then M.view:OnLeftClick() end end) end
    if next ~= nil then next.OnClick:AddListener(function() if M.view.currentIndex < M.PAGES - 1 then M.view:OnRightClick() end end) end
    show(0)
end

return M
