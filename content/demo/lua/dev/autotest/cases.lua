-- The demo's test cases by suite and index. A case waits for the main screen, drives it as a player does and
-- waits for what the game logs in answer. The first case casts the combo in the battle before it returns.
local Cases = {}

local SCREEN = "UICanvasRoot/UI_Root/DlgFirstScreen"

local function waitForMainScreen(T)
    T.until_("the main screen", function() return host.Engine.SceneObject.Find(SCREEN) ~= nil end, 120)
    T.frames(2)
end

Cases.suites = {
    demo = {
        [1] = {
            title = "a tap on the skill icon opens the battle and its back button returns",
            run = function(T)
                waitForMainScreen(T)
                local opened = T.expectAny({ "battle: opened" }, 30)
                local tapped = T.expect("demo: skill icon tapped", 10)
                T.tap(SCREEN .. "/SkillIcon")
                T.await(tapped)
                T.await(opened)
                T.frames(2)
                local ended = T.expect("battle: skill combo ended", 30)
                T.tap("BattleHud/SkillCombo")
                T.await(ended)
                local closed = T.expect("battle: closed", 30)
                T.tap("BackButton")
                T.await(closed)
                waitForMainScreen(T)
            end,
        },
        [2] = {
            title = "the developer tools read the configuration tables and grant an item",
            run = function(T)
                waitForMainScreen(T)
                local tools = require("demo.dev_tools")
                local listed = T.expect("dev: table Achievement rows 101, 201, 301", 5)
                tools.dumpConfig()
                T.await(listed)
                local granted = T.expect("DebugHelper: added 1 x 回春丹 (3001), now 1", 5)
                tools.grantItem()
                T.await(granted)
            end,
        },
    },
    -- Checks of the runner itself.
    selftest = {
        [1] = {
            title = "an event that never comes fails its case",
            run = function(T)
                waitForMainScreen(T)
                T.wait("autotest: an event that never comes", 3)
            end,
        },
    },
}

function Cases.find(suite, index)
    local cases = Cases.suites[suite]
    return cases ~= nil and cases[index] or nil
end

return Cases
