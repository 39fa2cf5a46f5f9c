-- The settings panel of the main screen: music and sound toggles that set the audio manager's volumes, which it
-- keeps in the preferences; a change of the sound toggle plays the click so the player hears it.
local Engine = host.Engine
local Log = Engine.EngineLog
local ui = require("demo.ui")
local M = {}

local function audio()
    local manager = host.AudioManager.Instance
    if manager == nil then
        manager = Engine.SceneObject("AudioManager"):AddComponent(host.typeof(host.AudioManager))
        manager:Init()
    end
    return manager
end

function M.init(screen)
    local panel = ui.attach(screen.Node, "SettingsPanel")
    if panel == nil then return end
    M.music = ui.find(panel.Node, "Music", Engine.Toggle)
    M.sound = ui.find(panel.Node, "Sound", Engine.Toggle)
    if M.music == nil or M.sound == nil then
        Log.Error("demo: the settings panel is incomplete")
        return
    end
    local manager = audio()
    M.music:SetIsOnWithoutNotify(Engine.Prefs.GetFloat("MusicVolume", 1) > 0)
    M.sound:SetIsOnWithoutNotify(Engine.Prefs.GetFloat("SoundVolume", 1) > 0)
    M.music.OnValueChanged:AddListener(function(on)
        manager:ChangeMusicVolume(on and 1 or 0)
        Log.Log("demo: music " .. (on and "on" or "off"))
    end)
    M.sound.OnValueChanged:AddListener(function(on)
        manager:ChangeSoundVolume(on and 1 or 0)
        manager:PlaySound("click")
        Log.Log("demo: sound " .. (on and "on" or "off"))
    end)
end

return M
