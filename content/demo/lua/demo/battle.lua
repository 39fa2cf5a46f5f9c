-- The battle scene: opened from the main screen, left by its back button. It loads the battle bundle's scene
-- (arena, mirror floor, fog, lightmapped pillars, a camera under the virtual-camera brain), makes the bundle's
-- cube-map sky the scene's sky box, puts the hero and the enemy on their marks in their idle clips, each with a
-- shadow rig, and hides the main screen meanwhile.
-- Others find the characters by name ("Hero", "Enemy") and add their buttons to "BattleCanvas". Leaving releases
-- every asset loaded for the battle, once the listeners of `closing` (demo.battle_events) have let go of theirs.
-- Which character plays the hero is chosen on the main screen.
local Engine = host.Engine
local Log = Engine.EngineLog
local M = {}

-- The project's layers: characters cast shadows, the ground receives them.
M.CHARACTER_LAYER, M.GROUND_LAYER = 8, 9
Engine.Layers.SetName(M.CHARACTER_LAYER, "Layer3DCharacter")
Engine.Layers.SetName(M.GROUND_LAYER, "Layer3DGround")

M.SCENE, M.EXIT_SCENE = "battle", "scene_main"

-- The character templates: the one chosen (in demo.battle_events) stands on the hero's side, the other on the enemy's.
M.TEMPLATES = { "hero", "enemy" }

local function heroTemplate()
    local chosen = require("demo.battle_events").heroTemplate
    for _, t in ipairs(M.TEMPLATES) do
        if t == chosen then return t end
    end
    Log.Error("battle: no character " .. tostring(chosen) .. "; the hero plays")
    return "hero"
end

local function enemyTemplate(hero)
    for _, t in ipairs(M.TEMPLATES) do
        if t ~= hero then return t end
    end
end

local resources = host.Game.ResourceManager.Instance
local mainScreen = nil
local open = false
local skyBefore = nil
local loaded = {}

local function load(name, typeName)
    local asset = resources:LoadAssetSync(name, typeName or "Engine.SceneObject")
    if asset == nil then
        Log.Error("battle: asset " .. name .. " is missing")
    else
        loaded[#loaded + 1] = name
    end
    return asset
end

-- A character from its template, standing on its mark, looping its idle clip, with its shadow under it.
local function spawn(name, template, mark)
    local source = load(template)
    local spot = Engine.SceneObject.Find(mark)
    if source == nil or spot == nil then return nil end
    local character = Engine.EngineObject.Instantiate(source)
    character.Name = name
    character.Node.Position = spot.Node.Position
    character.Node.Rotation = spot.Node.Rotation
    host.LuaHelper.SetLayer(character, M.CHARACTER_LAYER)
    local rig = load("ShadowRig")
    local sun = Engine.SceneObject.Find("Sun")
    if rig ~= nil then
        -- The shadow camera and projector follow the character and look along the sun's light.
        local shadow = Engine.EngineObject.Instantiate(rig)
        shadow.Node:SetParent(character.Node, false)
        if sun ~= nil then
            local light = sun.Node.Forward
            shadow.Node.Rotation = sun.Node.Rotation
            shadow.Node.Position = character.Node.Position + Engine.Vector3(0, 0.9, 0) - light * 4
        end
    end
    local clips = character:GetComponent(host.typeof(Engine.ClipAnimation))
    if clips ~= nil then
        clips.WrapMode = Engine.WrapMode.Loop
        clips:Play("idle")
    end
    return character
end

local function onLoaded(ok, scene)
    if not ok then
        Log.Error("battle: the scene " .. M.SCENE .. " did not load")
        M.close()
        return
    end
    -- Every camera clearing to the sky (the main one, and the floor's reflection) draws the render settings' sky.
    skyBefore = Engine.RenderSettings.Skybox
    Engine.RenderSettings.Skybox = load("sky", "Engine.Material")
    local hero = heroTemplate()
    M.hero = spawn("Hero", hero, "Spawn_Hero")
    M.enemy = spawn("Enemy", enemyTemplate(hero), "Spawn_Enemy")
    local back = Engine.SceneObject.Find("BackButton")
    local button = back ~= nil and back:GetComponent(host.typeof(Engine.Button)) or nil
    if button ~= nil then button.OnClick:AddListener(function() M.close() end) end
    for _, listener in ipairs(require("demo.battle_events").opened) do
        local done, err = pcall(listener, M)
        if not done then Log.Error("battle: a listener failed: " .. tostring(err)) end
    end
    Log.Log("battle: opened")
end

--- Opens the battle over the main screen (given as the screen to hide).
function M.open(screen)
    if open then return end
    open = true
    mainScreen = screen
    if mainScreen ~= nil then mainScreen:SetActive(false) end
    host.Game.SceneManager.Instance:ChangeScene(M.SCENE, onLoaded)
end

--- Leaves the battle: the main screen comes back and the battle scene is unloaded.
function M.close()
    if not open then return end
    open = false
    for _, listener in ipairs(require("demo.battle_events").closing) do
        local done, err = pcall(listener, M)
        if not done then Log.Error("battle: a listener failed: " .. tostring(err)) end
    end
    for _, name in ipairs(loaded) do resources:UnloadAsset(name) end
    loaded = {}
    M.hero, M.enemy = nil, nil
    Engine.RenderSettings.Skybox = skyBefore
    skyBefore = nil
    host.Game.SceneManager.Instance:ChangeScene(M.EXIT_SCENE, function()
        if mainScreen ~= nil then mainScreen:SetActive(true) end
        Log.Log("battle: closed")
    end)
end

return M
