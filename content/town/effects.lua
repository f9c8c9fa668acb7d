-- The town's look and sound: a glow around the chosen building, soft shadows under the citizens,
-- turning windmills, swaying trees, spinning signs over the markets, a burst of coins over the town
-- hall on collecting, background music, ambience and click sounds. The shaders and clips come from
-- the "scene/effects" bundle; everything starts once the world is built.
local world = require 'town.world'

local effects = {}

local BUNDLE = "scene/effects.ab"
local SHADERS = { "Bloom", "MobileBloom", "ShadowProjector", "Vignette", "Tonemapping", "Antialiasing", "SunShafts", "MotionBlur" }
local CLIPS = { "click", "coin", "ambience", "music" }
local IS_CLIP = { click = true, coin = true, ambience = true, music = true }
local FOLK_LAYER, GLOW_LAYER = 10, 9

local V3, C = CS.Vector3, CS.Color
local clips, waiting = {}, 0
local sounds = {}
local coins
local started = false

function town_effects_asset_loaded(asset, name)
    if IS_CLIP[name] then clips[name] = asset end
    waiting = waiting - 1
    if waiting == 0 then effects.start() end
end

local function load_assets()
    waiting = #SHADERS + #CLIPS
    for _, name in ipairs(SHADERS) do CS.ResourceWaper.Instantiate(BUNDLE, name, "town_effects_asset_loaded", name) end
    for _, name in ipairs(CLIPS) do CS.ResourceWaper.Instantiate(BUNDLE, name, "town_effects_asset_loaded", name) end
end

local function camera_effects(camera)
    local go = camera.GameObject
    local bloom = go:AddComponent(CS.BloomEffect)
    bloom.shader = CS.Shader.Find("Custom/Bloom")
    bloom.renderLayer = 1 << GLOW_LAYER
    bloom.BloomAmount = 1.2
    go:AddComponent(CS.TonemappingColorGrading)
    go:AddComponent(CS.VignetteAndChromaticAberration).Intensity = 0.3
    go:AddComponent(CS.Antialiasing)
end

-- Vignette and antialiasing are two more full-screen passes: only the finest quality levels draw them.
local FINE_LEVEL = 4
local quality_level
local function apply_quality(camera)
    local level = CS.QualitySettings.Level
    if level == quality_level then return end
    quality_level = level
    local fine = level >= FINE_LEVEL
    CS.StandardEffectsWraper.SetVignetteAndChromaticAberrationEnable(camera.GameObject, fine)
    CS.StandardEffectsWraper.SetAntialiasingEnable(camera.GameObject, fine)
end

local function shadows()
    local caster = CS.GameObject("TownShadow")
    caster.Transform.EulerAngles = V3(62, -35, 0)
    caster.Transform.Position = caster.Transform.Forward * -40
    local shadow = caster:AddComponent(CS.FastShadow)
    shadow.Size = 27
    shadow.Depth = 90
    shadow.CameraLayerMask = 1 << FOLK_LAYER
    shadow.ProjectorLayerMask = (1 << 0) | (1 << world.GROUND_LAYER)
    shadow.ShadowColor = C(0.05, 0.06, 0.12, 0.55)
    shadow:SetPara()
end

local function box_mesh(parts)
    local b = CS.MeshBuilder()
    for _, p in ipairs(parts) do b:AddBox(p[1], p[2], p[3]) end
    return b:ToMesh("Prop")
end

local function prop(name, mesh, parent, position)
    local go = CS.GameObject(name)
    go:AddComponent(CS.MeshFilter).Mesh = mesh
    go:AddComponent(CS.MeshRenderer)
    if parent then go.Transform:SetParent(parent.Transform, false) end
    go.Transform.LocalPosition = position
    return go
end

-- A building's moving parts: blades on a windmill, a spinning sign over a market.
local function decorate(entry)
    local go, kind = entry.go, entry.b.kind
    if kind == "mill" and not go.Transform:Find("MillBlades") then
        local wood = C(0.85, 0.78, 0.62, 1)
        local blades = prop("MillBlades", box_mesh({ { V3(0, 0, 0), V3(0.25, 3.6, 0.08), wood }, { V3(0, 0, 0), V3(3.6, 0.25, 0.08), wood },
            { V3(0, 0, 0.05), V3(0.4, 0.4, 0.2), C(0.4, 0.25, 0.15, 1) } }), go, V3(0, 3.0, -0.9))
        blades:AddComponent(CS.AutoRotate).Speed = V3(0, 0, 60)
    elseif kind == "market" and not go.Transform:Find("MarketSign") then
        local sign = prop("MarketSign", box_mesh({ { V3(0, 0, 0), V3(0.9, 0.9, 0.12), C(1, 0.82, 0.2, 1) } }), go, V3(0, 3.2, 0))
        local spin = sign:AddComponent(CS.AutoRotate)
        spin.Speed = V3(0, 120, 0)
        spin.RotAxis = V3(0, 1, 0)
    end
end

local function moving_props()
    for _, entry in pairs(world.buildings) do decorate(entry) end
    for i = 1, 20 do
        local tree = CS.GameObject.Find("Tree_" .. i)
        if not tree then break end
        local sway = tree:AddComponent(CS.Rotator)
        sway.direction = V3(0, 0, i % 2 == 0 and 1 or -1)
        sway.speed = 5 + i % 3
        sway.reverseTime = 1.1 + (i % 4) * 0.15
    end
end

local function coin_burst()
    local hall = CS.GameObject.Find("TownHall")
    local go = CS.GameObject("CoinBurst")
    go.Transform.Position = (hall and hall.Transform.Position or V3(0, 0, 0)) + V3(0, 5, 0)
    coins = go:AddComponent(CS.ParticleSystem)
    coins:Stop()
    coins.EmissionRate = 0
    coins.StartColor = C(1, 0.84, 0.2, 1)
    coins.StartSpeed = 5
    coins.StartSize = 0.35
    coins.StartLifetime = 1.3
    coins.GravityModifier = 0.7
    coins.ShapeRadius = 0.5
    coins.MaxParticles = 300
end

local function source(name, clip, holder)
    local go = CS.GameObject(name)
    if holder then go.Transform:SetParent(holder.Transform, false) end
    local s = go:AddComponent(CS.AudioSource)
    s.PlayOnAwake = false
    s.Clip = clip
    return s
end

local function audio(camera)
    local holder = camera.GameObject
    if not holder:GetComponent(CS.AudioListener) then holder:AddComponent(CS.AudioListener) end
    local manager = CS.SoundManager.Instance
    if clips.music then manager:PlayBackgroundMusic(source("Music", clips.music, holder)) end
    if clips.ambience then manager:PlayAmbientSound(source("Ambience", clips.ambience, holder)) end
    sounds.click = clips.click and source("ClickSound", clips.click)
    sounds.coin = clips.coin and source("CoinSound", clips.coin)
end

local function play(name)
    local s = sounds[name]
    if s then CS.SoundManager.Instance:PlaySound2(s, CS.Camera.Main.Transform.Position, 1) end
end

function effects.click() play("click") end

-- Collecting: a click, a coin chime and a burst of coins over the town hall.
function effects.collect()
    play("click")
    play("coin")
    if coins then coins:Emit(40) end
end

-- A citizen handed in coins at the hall.
function effects.delivery() play("coin") end

-- The chosen building glows (nil: none does).
local glowing
function effects.glow(go)
    if glowing and not CS.GameObject.IsNullOrDestroyed(glowing) then glowing.Layer = 0 end
    glowing = go
    if go then go.Layer = GLOW_LAYER end
end

-- A building just put up gets its moving parts.
function effects.building(entry)
    if started then decorate(entry) end
end

-- Citizens who arrived since the last frame cast shadows too.
function effects.update()
    if not started then return end
    local camera = CS.Camera.Main
    if camera then apply_quality(camera) end
    for _, f in ipairs(world.folk) do
        if f.go.Layer ~= FOLK_LAYER then f.go.Layer = FOLK_LAYER end
    end
end

function effects.start()
    if started then return end
    started = true
    local camera = CS.Camera.Main
    if not camera then return end
    camera_effects(camera)
    apply_quality(camera)
    shadows()
    moving_props()
    coin_burst()
    audio(camera)
end

local start_world = world.start
world.start = function(...)
    local started_world = start_world(...)
    load_assets()
    return started_world
end

-- A live reload keeps the effects running.
function effects._kept() return { clips = clips, waiting = waiting, sounds = sounds, coins = coins, started = started, quality_level = quality_level, glowing = glowing } end

function effects.on_reload(old)
    local kept = old._kept()
    clips, waiting, sounds, coins, started, quality_level, glowing = kept.clips, kept.waiting, kept.sounds, kept.coins, kept.started, kept.quality_level, kept.glowing
end

return effects
