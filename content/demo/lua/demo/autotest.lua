-- Runs the automated test case the host holds, when a test run started the game.
local M = {}

function M.init(screen)
    if host.Yrn.AutoTest.AutoTestManger.GetTestModule() == "" then return end
    require("dev.autotest.foundation.autotest.TestManager").start()
end

return M
