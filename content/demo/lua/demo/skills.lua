-- The battle's skills: three buttons cast the hero's stored takes through its take player's Lua face, and this
-- module answers the take's notifications as the game would: hits lower the enemy's health bar and play its hit
-- reaction, the fireball's release flies a standalone fireball, the ultimate greys the scene, blurs the screen at
-- its hit and slows the skill clock, and a skill's end kills a beaten enemy and shows the victory. The music and the
-- victory fanfare go through the audio manager. Each skill's end is logged as "battle: skill <name> ended".
local Engine = host.Engine
local Log = Engine.EngineLog
local events = require("demo.battle_events")
local ui = require("demo.ui")
local M = {}

M.MAX_HP = 100
M.SKILLS = {
    { name = "combo", take = "skill_combo", button = "SkillCombo" },
    { name = "fireball", take = "skill_fireball", button = "SkillFireball" },
    -- The close-up would show the name plates from right under them.
    { name = "ultimate", take = "skill_ultimate", button = "SkillUltimate", hidesPlates = true },
}
M.MUSIC, M.VICTORY = "bgm_battle", "sfx_victory"
M.FIREBALL_POOL = "battle/fx_fireball"

local byTake, byName = {}, {}
for _, skill in ipairs(M.SKILLS) do
    byTake[skill.take] = skill
    byName[skill.name] = skill
end

local resources = host.Game.ResourceManager.Instance
local typeof = host.typeof

-- What one battle holds; nil between battles.
local s = nil

-- The audio-source provider of the takes, made once for the game.
local provider = nil

--- What the battle has done so far, oldest first (each line is also logged with "battle: " in front).
M.journal = {}

local function note(text)
    M.journal[#M.journal + 1] = text
    Log.Log("battle: " .. text)
end

local function load(name, typeName)
    local asset = resources:LoadAssetSync(name, typeName or "Engine.SceneObject")
    if asset == nil then
        Log.Error("skills: asset " .. name .. " is missing")
        return nil
    end
    s.loaded[#s.loaded + 1] = name
    return asset
end

-- Calls fn once the battle's frames have run this many seconds (scaled game time).
local function after(seconds, fn)
    s.timers[#s.timers + 1] = { left = seconds, fn = fn }
end

-- The component of a type at a path below a node; a missing one is logged.
local function find(node, path, type)
    local found = ui.find(node, path, type)
    if found == nil then Log.Error("skills: " .. node.Name .. " has no " .. path) end
    return found
end

-- The name plates over the characters, shown or hidden.
local function setPlates(shown)
    for _, plate in ipairs(s.plates) do
        if plate.IsAlive then plate:SetActive(shown) end
    end
end

local function setButtons(enabled)
    for _, skill in ipairs(M.SKILLS) do
        local button = s.buttons[skill.name]
        if button ~= nil then button.Interactable = enabled end
    end
end

-- ---- health ----

local function showHealth(hp)
    local percent = hp * 100 / M.MAX_HP
    s.fill.from = s.shownHp * 100 / M.MAX_HP
    s.fill:PlayTo(percent, 0.18)
    s.trail.from = s.shownHp * 100 / M.MAX_HP
    s.trail:PlayTo(percent, 0.6)
    s.number.from = s.shownHp
    s.number.to = hp
    s.number:Play()
    if s.plate ~= nil then
        if s.plate.SceneObject.ActiveInHierarchy then
            s.plate.from = s.shownHp * 100 / M.MAX_HP
            s.plate:PlayTo(percent, 0.25)
        else
            -- A hidden plate runs no tween; it shows the health as it stands when it comes back.
            s.plate.image.FillAmount = percent / 100
        end
    end
    s.shownHp = hp
end

-- ---- the enemy ----

local function reactToHit()
    local face = s.enemyFace
    face:Stop()
    face:PrepareTake("enemy_hit")
    face:Play("enemy_hit")
end

local function killEnemy()
    s.over = true
    s.enemyFace:Stop()
    local clips = s.enemy:GetComponent(typeof(Engine.ClipAnimation))
    if clips ~= nil then
        clips.WrapMode = Engine.WrapMode.ClampForever
        clips:CrossFade("die", 0.15)
    end
    note("enemy defeated")
    after(1.2, function()
        s.result:SetActive(true)
        if s.audio ~= nil then s.audio:PlaySound(M.VICTORY) end
        note("victory shown")
    end)
end

local function revive()
    s.result:SetActive(false)
    s.over = false
    s.hp = M.MAX_HP
    showHealth(s.hp)
    local clips = s.enemy:GetComponent(typeof(Engine.ClipAnimation))
    if clips ~= nil then
        clips.WrapMode = Engine.WrapMode.Loop
        clips:CrossFade("idle", 0.3)
    end
    setButtons(true)
    note("enemy revived")
end

-- ---- the standalone fireball ----

-- Flies a fireball from the hero's hand to the enemy's chest on an arc; its play tool puts it back in the pool
-- once its play time (the flight and the trail's fade) is over.
local function launchFireball(params)
    local pool = host.Game.PoolManager.Instance
    local fx = pool:Get(M.FIREBALL_POOL)
    if fx == nil then return end
    local time = tonumber(params.time) or 0.5
    local height = tonumber(params.height) or 1
    local from, to = s.hand.Position, s.enemyChest.Position
    fx.Node.Position = from
    fx:SetActive(true)
    local move = fx:GetComponent(typeof(host.EffectMoveCurve))
    move:initMoveInfo(from, to, time, height)
    move:setMoveCallFunc(function()
        -- The flames stop at the target; the trail they left fades out before the fireball goes back.
        local systems = fx:GetComponentsInChildren(typeof(Engine.ParticleSystem))
        for i = 0, systems.Length - 1 do systems[i]:Stop(true, Engine.ParticleSystemStopBehavior.StopEmitting) end
    end)
    move:startMove()
    local tool = fx:GetComponent(typeof(host.EffectPlayTool))
    s.flying[fx] = true
    -- A fireball from the pool still holds the last flight's key events.
    tool:UnloadFunction()
    tool:AddKeyEvent(time * 0.5, function() note("fireball midway") end)
    tool:RegisterEffectEndCallback(function()
        s.flying[fx] = nil
        move:stopMove()
        pool:Put(fx)
        note("fireball back in its pool")
    end)
    note("fireball launched")
end

-- ---- the take's notifications ----

local function onHit(extra)
    if s.over then return end
    local damage = tonumber(extra.damage) or 0
    s.hp = math.max(0, s.hp - damage)
    showHealth(s.hp)
    reactToHit()
    note("hit " .. damage .. " hp " .. s.hp)
    local scale = tonumber(extra.time_scale)
    if scale ~= nil then
        -- The ultimate's hit: the skill clock slows and the screen blurs out from the enemy.
        host.AnimatorDataXlua.SetTimeScale(scale)
        s.grey:reset()
        local p = s.camera:WorldToViewportPoint(s.enemyChest.Position)
        s.blur:PlayBlurFadeInOut(Engine.Vector2(p.x, p.y), 0.3, 4.5, 0.08, 0.7, 0, nil)
        note("skill clock " .. scale)
    end
end

local function onCustomEvent(params)
    local name = params.eventName
    note("event " .. tostring(name))
    if name == "launch" then
        launchFireball(params)
    elseif name == "grey_on" then
        s.grey:grayScene(0.35, 0, nil)
    elseif name == "grey_off" then
        s.grey:reset()
    elseif name == "time_normal" then
        host.AnimatorDataXlua.SetTimeScale(1)
        note("skill clock 1")
    end
end

local function onSkillEnd(take)
    note("skill end " .. take.name)
    if s.hp <= 0 and not s.over then killEnemy() end
end

local function onTakeComplete(take)
    local skill = byTake[take.name]
    if skill ~= nil and skill.hidesPlates then setPlates(true) end
    s.busy = nil
    if not s.over then setButtons(true) end
    note("skill " .. (skill ~= nil and skill.name or take.name) .. " ended")
end

local function callbacks()
    return {
        onTakeStart = function(player, take, caller, info) note("take start " .. take.name) end,
        onHit = function(player, target, callTake, hit, extra, info) onHit(extra) end,
        onCustomEvent = function(player, params, info) onCustomEvent(params) end,
        onSkillEnd = function(player, take, caller, info) onSkillEnd(take) end,
        onTakeComplete = function(face, player, take, caller, isLoop, info) onTakeComplete(take) end,
    }
end

-- ---- casting ----

--- Casts the named skill ("combo", "fireball" or "ultimate"); false while another plays or the battle is over.
function M.cast(name)
    local skill = byName[name]
    if s == nil or skill == nil or s.busy ~= nil or s.over then return false end
    s.busy = skill
    setButtons(false)
    if skill.hidesPlates then setPlates(false) end
    note("cast " .. name)
    local face = s.face
    face:PrepareTake(skill.take)
    face:SetTargetTable({ s.enemy.Node })
    local p = s.enemy.Node.Position
    face:SetRangeEffeectPosition(p.x, p.y, p.z)
    face:Play(skill.take)
    return true
end

--- The skill playing, or nil.
function M.playing() return s ~= nil and s.busy ~= nil and s.busy.name or nil end

function M.hp() return s ~= nil and s.hp or nil end

-- ---- set-up and tear-down ----

local function setUpCamera()
    local cam = Engine.Camera.Main
    s.camera = cam
    local camObject = cam.SceneObject
    local vcam = Engine.SceneObject.Find("VCam_Battle")
    -- The camera tracks blend from the scene's camera through the brain the provider names.
    local cameras = host.LuaHelper.GetOrAddComponent(camObject, typeof(host.AMDefaultCinemachineProvider))
    cameras.brain = camObject:GetComponent(typeof(Engine.CameraBrain))
    cameras.originalVCamTr = vcam ~= nil and vcam.Node or nil
    -- Hits that carry shake settings shake the battle's virtual camera.
    if vcam ~= nil then
        local shaker = host.LuaHelper.GetOrAddComponent(vcam, typeof(Engine.CameraShaker))
        local helper = host.LuaHelper.GetOrAddComponent(camObject, typeof(host.EzCamShakerHelper))
        helper.gameCamera = shaker
    end
    host.LuaHelper.GetOrAddComponent(camObject, typeof(Engine.PostProcessingBehaviour))
    s.grey = host.LuaHelper.GetOrAddComponent(camObject, typeof(host.SceneGrayPostProcessing))
    host.PETools.SetRadialBlurTo(cam, 0, 0)
    s.blur = camObject:GetComponent(typeof(host.RadialBlur))
    s.blur.RadialBlurShader = Engine.Shader.Find("RadialBlur")
    -- A new blur starts at its default strength; the battle shows none until the ultimate's hit.
    s.blur:StopFadeBlur()
end

local function setUpHud(battle)
    local canvas = Engine.SceneObject.Find("BattleCanvas")
    local template = load("BattleHud")
    if canvas == nil or template == nil then return end
    local hud = Engine.EngineObject.Instantiate(template)
    hud.Name = "BattleHud"
    hud.Node:SetParent(canvas.Node, false)
    s.hud = hud
    s.buttons = {}
    for _, skill in ipairs(M.SKILLS) do
        local button = find(hud.Node, skill.button, Engine.Button)
        if button ~= nil then
            button.OnClick:AddListener(function() M.cast(skill.name) end)
            s.buttons[skill.name] = button
        end
    end
    s.fill = find(hud.Node, "EnemyBar/Fill", host.UITweenImageFillAmount)
    s.trail = find(hud.Node, "EnemyBar/Trail", host.UITweenImageFillAmount)
    s.number = find(hud.Node, "EnemyBar/Value", host.UITweenNumber)
    s.result = hud.Node:Find("Result").SceneObject
    find(hud.Node, "Result/AgainButton", Engine.Button).OnClick:AddListener(revive)
    -- The timers run with the interface's frames.
    hud:AddComponent(typeof(host.LuaMonoBehaviour)):RegistUpdate(function() M.update(Engine.Time.DeltaTime) end)
    -- The name plate over the enemy shows the same health.
    s.plates = {}
    for _, character in ipairs({ s.hero, s.enemy }) do
        local found = Engine.SceneObject.Find("HeadInfo_" .. character.Name)
        if found ~= nil then s.plates[#s.plates + 1] = found end
    end
    local plate = Engine.SceneObject.Find("HeadInfo_" .. s.enemy.Name)
    local fill = plate ~= nil and plate.Node:Find("Plate/Fill") or nil
    if fill ~= nil then
        s.plate = host.LuaHelper.GetOrAddComponent(fill.SceneObject, typeof(host.UITweenImageFillAmount))
        s.plate.from, s.plate.to = 100, 100
    end
end

-- A character's kit: a template put below it, its take player's face set up with the callbacks.
local function attachKit(character, template, name)
    local source = load(template)
    if source == nil then return nil end
    local kit = Engine.EngineObject.Instantiate(source)
    kit.Name = name
    kit.Node:SetParent(character.Node, false)
    return kit, kit:GetComponent(typeof(host.AnimatorDataXlua))
end

local function useMaterial(character, meshName, material)
    local mesh = character.Node:Find(meshName)
    local body = load(material, "Engine.Material")
    if mesh == nil or body == nil then return end
    mesh.SceneObject:GetComponent(typeof(Engine.Renderer)).SharedMaterial = body
end

local function setUpAudio()
    if provider == nil then
        provider = host.QXAudioSourceProvider()
        provider:CreateAudioSourcePool(6)
    end
    host.AMManager.Instance.AudioSourceProvider = provider
    if host.LuaHelper.IsNull(host.AudioManager.Instance) then host.AudioManager.GetInstance():Init() end
    s.audio = host.AudioManager.Instance
    s.audio:PlayMusic(M.MUSIC, true)
end

--- Readies the skills once the battle's scene and characters are up (the battle module passes itself).
function M.start(battle)
    if s ~= nil then M.stop() end
    s = { loaded = {}, timers = {}, flying = {}, plates = {}, hp = M.MAX_HP, shownHp = M.MAX_HP, busy = nil, over = false }
    s.hero, s.enemy = battle.hero, battle.enemy
    if s.hero == nil or s.enemy == nil then
        Log.Error("skills: the battle has no hero or enemy")
        s = nil
        return
    end
    M.journal = {}
    local kit
    kit, s.face = attachKit(s.hero, "HeroSkillKit", "SkillPlayer")
    local _, enemyFace = attachKit(s.enemy, "EnemySkillKit", "HitPlayer")
    s.enemyFace = enemyFace
    if s.face == nil or s.enemyFace == nil then
        Log.Error("skills: a character's skill kit is missing")
        return
    end
    s.face:SetLuaTable(callbacks(), { character = "hero" })
    s.enemyFace:SetLuaTable({}, { character = "enemy" })
    s.hand = s.hero.Node:Find("body/hand")
    s.enemyChest = s.enemy.Node:Find("body/spine/chest")
    -- The blade is drawn in the hand; the close-up looks past the hero at the enemy.
    local blade = kit.Node:Find("Blade")
    if blade ~= nil and s.hand ~= nil then blade:SetParent(s.hand, false) end
    kit.Node:Find("VCam_CloseUp").SceneObject:GetComponent(typeof(Engine.VirtualCamera)).LookAt = s.enemyChest
    -- Each model keeps its own body material, whichever side it stands on.
    local heroModel = events.heroTemplate == "enemy" and "enemy" or "hero"
    local enemyModel = heroModel == "hero" and "enemy" or "hero"
    useMaterial(s.hero, heroModel .. "_mesh", heroModel .. "_body")
    useMaterial(s.enemy, enemyModel .. "_mesh", enemyModel .. "_body")
    local fireball = load("fx_fireball")
    if fireball ~= nil then host.Game.PoolManager.Instance:CreatePool(fireball, M.FIREBALL_POOL, "fx_fireball") end
    setUpCamera()
    setUpHud(battle)
    setUpAudio()
    showHealth(s.hp)
    setButtons(true)
    note("skills ready")
end

--- Hooks the skills into the battle: they start when it opens and stop when it is left.
function M.init()
    table.insert(events.opened, M.start)
    table.insert(events.closing, M.stop)
end

--- Per frame while the battle is open: runs the timers that are due.
function M.update(dt)
    if s == nil then return end
    local due = {}
    for i = #s.timers, 1, -1 do
        local timer = s.timers[i]
        timer.left = timer.left - dt
        if timer.left <= 0 then
            table.remove(s.timers, i)
            due[#due + 1] = timer.fn
        end
    end
    for i = #due, 1, -1 do due[i]() end
end

--- Leaves the battle's skills: takes are stopped (their effects go back to the pool), the pools are emptied, the
--- clock and the music are put back, and every asset loaded here is released.
function M.stop()
    if s == nil then return end
    local battle = s
    if battle.face ~= nil then battle.face:Stop() battle.face:UnloadFunction() end
    if battle.enemyFace ~= nil then battle.enemyFace:Stop() battle.enemyFace:UnloadFunction() end
    host.AnimatorDataXlua.SetTimeScale(1)
    for fx in pairs(battle.flying) do
        local tool = fx:GetComponent(typeof(host.EffectPlayTool))
        if tool ~= nil then tool:Stop() end
        host.Game.PoolManager.Instance:Put(fx)
    end
    host.Game.PoolManager.Instance:RemovePool(M.FIREBALL_POOL)
    host.AnimatorDataXlua.CleanUpFXPool()
    if battle.audio ~= nil then battle.audio:StopBGM() end
    for _, name in ipairs(battle.loaded) do resources:UnloadAsset(name) end
    s = nil
    note("skills stopped")
end

return M
