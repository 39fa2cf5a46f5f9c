-- The demo's automated test manager. The host keeps the current case (on the "AutoTest" object) and the queue of the
-- rest; this module runs the current case as a routine on the test module, waiting for the events the game logs,
-- writes each result to "Log/AutoTest/results.txt", goes on with the next case and, after the last, reports the
-- run and quits with exit code 0 only when every case passed. Errors logged while a case runs fail that case.
local Log = host.Engine.EngineLog
local AutoTest = host.Yrn.AutoTest
local Manager = AutoTest.AutoTestManger
local cases = require("dev.autotest.cases")

local TestManager = {}

local RESULTS = "Log/AutoTest/results.txt"
local running = nil
local started = false

-- Called by the host's test hook with every error, assertion and exception ("message\nstack trace").
function TestManager.OnException(text)
    if running == nil or running.failure ~= nil then return end
    local line = tostring(text):match("^[^\n]*") or ""
    if line:find("^%[resetlog%]") then return end
    running.failure = line
end

-- What a case can do: wait for frames, for a condition or for logged events, and tap the screen.
local T = {}

function T.frames(n)
    for _ = 1, n or 1 do coroutine.yield(nil) end
end

-- A wait for a logged event, made now: an event counts only while a wait for it is pending, so a case makes the
-- wait before the action that raises the event, and then awaits it.
function T.expect(eventName, timeout)
    return AutoTest.WaitEvent(eventName, timeout or 10)
end

function T.expectAny(eventNames, timeout)
    local quoted = {}
    for i, name in ipairs(eventNames) do quoted[i] = string.format("%q", name) end
    return AutoTest.WaitAnyEvent('{"eventNames":[' .. table.concat(quoted, ",") .. ']}', timeout or 10)
end

-- Suspends the case until the wait ends; fails the case when its time-out passes first.
function T.await(wait)
    while wait.keepWaiting do coroutine.yield(nil) end
end

function T.wait(eventName, timeout)
    T.await(T.expect(eventName, timeout))
end

-- Waits until the condition holds, checked once a frame; fails after the time-out (seconds of real time).
function T.until_(what, condition, timeout)
    local deadline = host.Engine.Time.RealtimeSinceStartup + (timeout or 10)
    while not condition() do
        if host.Engine.Time.RealtimeSinceStartup > deadline then
            error(string.format("%s seconds timeout for %s", tostring(timeout or 10), what))
        end
        coroutine.yield(nil)
    end
end

-- A tap on a UI object by its path, as a finger gives it: the pointer moves to the object's centre on the screen,
-- goes down for a few frames, and up.
function T.tap(path)
    local target = host.Engine.SceneObject.Find(path)
    if target == nil then error("tap: no object " .. path) end
    local canvas = target:GetComponentInParent(host.typeof(host.Engine.Canvas))
    local camera = canvas ~= nil and canvas.EventCamera or nil
    local at = host.Engine.RectNodeUtility.WorldToScreenPoint(camera, target.Node.Position)
    local input = host.Engine.EngineModules.InputSource
    input.MousePosition = host.Engine.Vector2(at.x, at.y)
    T.frames(2)
    input.MouseButtons[0] = true
    T.frames(3)
    input.MouseButtons[0] = false
    T.frames(2)
end

local function fileUtil() return Manager.instance:GetFileUtil() end

local function finish()
    local total, failedNames = 0, {}
    local util = fileUtil()
    if util:FileExist(RESULTS) then
        local lines = util:ReadAllLine(RESULTS)
        for i = 0, lines.Count - 1 do
            local line = lines[i]
            total = total + 1
            if line:find("^FAIL ") then failedNames[#failedNames + 1] = line:match("^FAIL ([^:]*)") end
        end
    end
    local code = 0
    if total == 0 then
        Log.Error("AutoTest: no case ran")
        code = 1
    elseif #failedNames == 0 then
        Log.Log("AutoTest: all " .. total .. " cases passed")
    else
        Log.Error("AutoTest: " .. #failedNames .. " of " .. total .. " cases failed: " .. table.concat(failedNames, ", "))
        code = 1
    end
    local quit = Manager.instance.shouldQuitEditor
    if quit then host.Engine.Application.Quit(code) end
    Manager.instance:StopTest()
end

local function runAll()
    local manager = Manager.instance
    if manager.bootTimes == 1 then fileUtil():DeleteFile(RESULTS) end
    while true do
        local json = Manager.GetTestModule()
        if json == nil or json == "" then break end
        local param = AutoTest.AutoTestParam.FromJson(json)
        local case = cases.find(param.testSuit, param.testCaseIndex)
        local name = param.testSuit .. "#" .. param.testCaseIndex
        if case ~= nil then name = name .. " \"" .. case.title .. "\"" end
        running = { failure = nil }
        Log.Log("AutoTest: case " .. name .. " started")
        local ok, err
        if case == nil then
            ok, err = false, "there is no such case"
        else
            ok, err = pcall(case.run, T)
        end
        if ok and running.failure ~= nil then ok, err = false, running.failure end
        running = nil
        local line
        if ok then
            line = "PASS " .. name
            Log.Log("AutoTest: case " .. name .. " passed")
        else
            line = "FAIL " .. name .. ": " .. tostring(err)
            Log.Error("AutoTest: case " .. name .. " failed: " .. tostring(err))
        end
        fileUtil():AppendFileWithLine(RESULTS, line)
        manager:TestCaseStepForHotUpdate()
        if param.isRestartLuaStack and Manager.GetTestModule() ~= "" and manager.restartLuaVm ~= nil then
            -- The next case starts in a fresh Lua state, from the main module.
            manager.restartLuaVm:Invoke()
            return
        end
    end
    finish()
end

-- Starts the current case (once per Lua state): called by the demo when the host holds a case.
function TestManager.start()
    if started then return end
    started = true
    host.LuaVM.Instance:SetAutoTestLogCallback()
    local runner = Manager.GetCoroutineRunner()
    if runner == nil then
        Log.Error("AutoTest: the test module is missing; no case runs")
        return
    end
    runner:StartRoutine(runAll)
end

return TestManager
