-- The player's name on the main screen: letters, digits and Chinese characters only (the name filter), at most
-- eight, kept in the preferences when saved with the button or the Enter key, and a toast says so.
local Engine = host.Engine
local Log = Engine.EngineLog
local ui = require("demo.ui")
local M = {}

M.PREF_KEY = "PlayerName"

function M.save(name)
    if name == nil or name == "" then
        host.ToastHelper.ShowToast("请先输入名字", false)
        return
    end
    Engine.Prefs.SetString(M.PREF_KEY, name)
    Engine.Prefs.Save()
    host.ToastHelper.ShowToast("名字已保存：" .. name, false)
    Log.Log("demo: name saved " .. name)
end

function M.init(screen)
    local panel = ui.attach(screen.Node, "NameField")
    if panel == nil then return end
    M.field = ui.find(panel.Node, "Input", Engine.InputField)
    local save = ui.find(panel.Node, "Save", Engine.Button)
    if M.field == nil or save == nil then
        Log.Error("demo: the name field is incomplete")
        return
    end
    M.field:SetTextWithoutNotify(Engine.Prefs.GetString(M.PREF_KEY, ""))
    save.OnClick:AddListener(function() M.save(M.field.Text) end)
    -- Editing also ends when the field loses the keyboard; only Enter saves.
    M.field.OnEndEdit:AddListener(function(text)
        if Engine.Input.GetKeyDown(Engine.KeyCode.Return) then M.save(text) end
    end)
end

return M
