-- The 3D town: a ground grid with the town hall, the player's low-poly buildings and trees,
-- citizens who walk between the buildings and the hall along the grid walker's steps carrying
-- coins, the town camera (drag pans, the wheel or a pinch zooms), a minimap, the placement preview
-- (red on taken cells) and the highlight of the chosen building. F3 shows the grid and the walkers'
-- plans while the game runs with debugging on (_t_s_.isDebug).
local economy = require 'town.economy'

local world = {}

-- The town's side in cells (world.start may choose another), the cell's side in world units.
local GRID, CELL = 24, 2
local ORIGIN = -GRID * CELL / 2
local BLOCKED = CS.MapGridType.Walk_Unable
local GROUND_LAYER = 8
world.GRID = GRID
world.GROUND_LAYER = GROUND_LAYER

local V3, C = CS.Vector3, CS.Color
local WALL = C(0.93, 0.86, 0.72, 1)
local FREE, TAKEN = C(0.35, 0.85, 0.35, 1), C(0.9, 0.2, 0.15, 1)

-- The town hall stands in the middle; citizens bring their coins to its door.
local HALL = { x = 10, y = 10, w = 4, h = 3 }
local HALL_DOOR = { x = 11, y = 9 }

-- Roof colour of each building kind.
local ROOFS = {
    cottage = C(0.78, 0.3, 0.22, 1), farm = C(0.65, 0.2, 0.18, 1), bakery = C(0.6, 0.38, 0.24, 1),
    workshop = C(0.38, 0.4, 0.46, 1), market = C(0.86, 0.3, 0.3, 1), mill = C(0.58, 0.32, 0.2, 1),
    inn = C(0.52, 0.16, 0.3, 1), bank = C(0.75, 0.75, 0.8, 1), tower = C(0.25, 0.36, 0.6, 1),
    castle = C(0.28, 0.34, 0.66, 1),
}
local TREES = { { 8, 8 }, { 15, 8 }, { 7, 14 }, { 16, 14 }, { 12, 19 }, { 21, 7 }, { 1, 1 }, { 22, 21 }, { 3, 20 }, { 20, 2 } }
local FOLK = { C(0.85, 0.25, 0.2, 1), C(0.2, 0.5, 0.85, 1), C(0.95, 0.8, 0.2, 1), C(0.45, 0.75, 0.3, 1),
    C(0.7, 0.35, 0.75, 1), C(0.95, 0.55, 0.2, 1), C(0.25, 0.7, 0.7, 1), C(0.9, 0.9, 0.9, 1) }
local WALK_SPEED = 2.5
local max_folk = 40

world.buildings = {}
world.folk = {}

local map, paths, camera, callbacks
local glide -- { to = camera position, left = seconds }
local meshes = {}
local preview, highlight
local minimap = { mails = {}, content = nil }
local clock = 0

local function cell_center(x, y)
    return map:getWorldXByGridX(x), map:getWorldZByGridY(y)
end

local function object(name, mesh, position, parent)
    local go = CS.GameObject(name)
    go:AddComponent(CS.MeshFilter).Mesh = mesh
    go:AddComponent(CS.MeshRenderer)
    if parent then go.Transform:SetParent(parent.Transform, false) end
    go.Transform.LocalPosition = position
    return go
end

local function build_ground()
    local b = CS.MeshBuilder()
    local light, dark = C(0.52, 0.72, 0.36, 1), C(0.47, 0.67, 0.32, 1)
    for x = 0, GRID - 1 do
        for y = 0, GRID - 1 do
            local x0, z0 = ORIGIN + x * CELL, ORIGIN + y * CELL
            b:AddQuad(V3(x0, 0, z0), V3(x0 + CELL, 0, z0), V3(x0 + CELL, 0, z0 + CELL), V3(x0, 0, z0 + CELL),
                V3(0, 1, 0), (x + y) % 2 == 0 and light or dark)
        end
    end
    b:AddBox(V3(0, -0.65, 0), V3(GRID * CELL, 1.2, GRID * CELL), C(0.45, 0.33, 0.2, 1))
    local ground = object("Ground3D", b:ToMesh("Ground"), V3(0, 0, 0))
    ground.Layer = GROUND_LAYER
    local collider = ground:AddComponent(CS.BoxCollider)
    collider.Center = V3(0, -0.5, 0)
    collider.Size = V3(GRID * CELL, 1, GRID * CELL)
end

-- How a building shows its level: a second storey from level 5, a flag from 10, lit windows from 25.
local TIER_LEVELS = { 5, 10, 25 }
local STOREY = 1.8
local STONE, FLAG, LIGHT = C(0.72, 0.66, 0.58, 1), C(0.85, 0.15, 0.15, 1), C(1, 0.9, 0.45, 1)

function world.tier_of(level)
    local tier = 1
    for i, from in ipairs(TIER_LEVELS) do
        if level >= from then tier = i + 1 end
    end
    return tier
end

-- The mesh of a building of a look, w by d, with its roof colour and a door towards -z, as it
-- stands at a tier of levels (world.tier_of).
local function building_mesh(look, w, d, roof, tier)
    local b = CS.MeshBuilder()
    local up = tier >= 2 and STOREY or 0
    local function at(x, y, z) return V3(x, y + up, z) end
    if up > 0 then b:AddBox(V3(0, up / 2, 0), V3(w, up, d), STONE) end
    if look == "tower" then
        b:AddBox(at(0, 1.6, 0), V3(w, 3.2, d), WALL)
        b:AddPyramid(at(0, 3.2, 0), V3(w + 0.3, 2.4, d + 0.3), roof)
    elseif look == "hall" then
        b:AddBox(at(0, 1.4, 0), V3(w, 2.8, d), WALL)
        b:AddGableRoof(at(0, 2.8, 0), V3(w + 0.4, 1.4, d + 0.4), roof)
        b:AddBox(at(0, 4.0, 0), V3(1.0, 2.4, 1.0), WALL)
        b:AddPyramid(at(0, 5.2, 0), V3(1.4, 1.4, 1.4), roof)
    elseif look == "farm" then
        b:AddBox(at(-w / 4, 1.1, 0), V3(w / 2, 2.2, d * 0.6), C(0.8, 0.32, 0.24, 1))
        b:AddGableRoof(at(-w / 4, 2.2, 0), V3(w / 2 + 0.3, 1.1, d * 0.6 + 0.3), roof)
        b:AddBox(at(w / 4, 0.12, 0), V3(w / 2 - 0.2, 0.24, d - 0.4), C(0.86, 0.74, 0.3, 1))
    elseif look == "market" then
        b:AddBox(at(0, 0.8, 0), V3(w, 1.6, d), WALL)
        b:AddGableRoof(at(0, 1.6, 0), V3(w + 0.6, 0.8, d + 0.6), roof)
        b:AddBox(at(-w / 4, 0.5, -d / 2 - 0.4), V3(w / 3, 1.0, 0.6), C(0.95, 0.75, 0.25, 1))
        b:AddBox(at(w / 4, 0.5, -d / 2 - 0.4), V3(w / 3, 1.0, 0.6), C(0.5, 0.75, 0.35, 1))
    else
        b:AddBox(at(0, 1.1, 0), V3(w, 2.2, d), WALL)
        b:AddGableRoof(at(0, 2.2, 0), V3(w + 0.4, 1.2, d + 0.4), roof)
    end
    b:AddBox(V3(0, 0.6, -d / 2 - 0.02), V3(0.7, 1.2, 0.06), C(0.4, 0.25, 0.15, 1))
    if tier >= 3 then
        local height = up + 4.4
        b:AddBox(V3(w / 2 + 0.1, height / 2, -d / 2 + 0.1), V3(0.12, height, 0.12), C(0.35, 0.3, 0.25, 1))
        b:AddBox(V3(w / 2 + 0.55, height - 0.3, -d / 2 + 0.1), V3(0.8, 0.5, 0.06), FLAG)
    end
    if tier >= 4 then
        for _, y in ipairs({ 0.9, up + 1.2 }) do
            for _, x in ipairs({ -w / 4, w / 4 }) do
                b:AddBox(V3(x, y, -d / 2 - 0.03), V3(0.4, 0.4, 0.06), LIGHT)
            end
        end
    end
    return b:ToMesh(look)
end

local function kind_mesh(key, tier)
    local name = key .. "_" .. tier
    if not meshes[name] then
        local kind = economy.BY_KEY[key]
        local side = kind.size * CELL - 0.6
        meshes[name] = building_mesh(kind.look, side, side, ROOFS[key], tier)
    end
    return meshes[name]
end

local function footprint_center(x, y, w, h)
    return V3(ORIGIN + (x + w / 2) * CELL, 0, ORIGIN + (y + h / 2) * CELL)
end

local function block(x, y, w, h)
    for cx = x, x + w - 1 do
        for cy = y, y + h - 1 do map:setGridInfo(cx, cy, BLOCKED) end
    end
end

local function build_hall()
    block(HALL.x, HALL.y, HALL.w, HALL.h)
    local w, d = HALL.w * CELL - 0.6, HALL.h * CELL - 0.6
    object("TownHall", building_mesh("hall", w, d, C(0.3, 0.42, 0.7, 1), 1), footprint_center(HALL.x, HALL.y, HALL.w, HALL.h))
end

local function build_trees()
    for i, t in ipairs(TREES) do
        map:setGridInfo(t[1], t[2], BLOCKED)
        local b = CS.MeshBuilder()
        b:AddBox(V3(0, 0.5, 0), V3(0.35, 1.0, 0.35), C(0.45, 0.3, 0.18, 1))
        b:AddPyramid(V3(0, 0.8, 0), V3(1.6, 2.4, 1.6), C(0.2, 0.5, 0.25, 1))
        local x, z = cell_center(t[1], t[2])
        object("Tree_" .. i, b:ToMesh("Tree"), V3(x, 0, z))
    end
end

-- Props that the town scene places itself, such as the well (a glb model), take the cell they stand on.
local function block_scene_props()
    local well = CS.GameObject.Find("Well")
    if well then
        local p = well.Transform.Position
        map:setGridInfo(map:getGridXByWorldX(p.X), map:getGridYByWorldZ(p.Z), BLOCKED)
    end
end

-- Whether the size x size cells from (x, y) are inside the town and free.
function world.area_free(x, y, size)
    if x < 0 or y < 0 or x + size > GRID or y + size > GRID then return false end
    for cx = x, x + size - 1 do
        for cy = y, y + size - 1 do
            if map:getGridInfo(cx, cy) == BLOCKED or (cx == HALL_DOOR.x and cy == HALL_DOOR.y) then return false end
        end
    end
    return true
end

-- A free corner for a building of a size, as near the front of the town hall (towards the camera,
-- so nothing hides it) as there is one.
function world.free_spot(size)
    local fx, fy = HALL.x + HALL.w / 2 - 4, HALL.y + HALL.h / 2 - 4
    local best, bx, by = math.huge, 0, 0
    for x = 0, GRID - size do
        for y = 0, GRID - size do
            local d = (x + size / 2 - fx) ^ 2 + (y + size / 2 - fy) ^ 2
            if d < best and world.area_free(x, y, size) then best, bx, by = d, x, y end
        end
    end
    return bx, by
end

local function add_marker(name, position, w, color)
    if not minimap.content then return nil end
    local image = CS.GameObject(name, CS.RectTransform)
    local r = image.Transform
    r:SetParent(minimap.content.Transform, false)
    r.AnchorMin, r.AnchorMax, r.Pivot = CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5)
    r.SizeDelta = CS.Vector2(w, w)
    local picture = image:AddComponent(CS.Image)
    picture.Color = color
    picture.RaycastTarget = false
    return CS.MapMailData(image, position, V3(0, 0, 0), CS.FreshState.Create)
end

-- Puts a building of the game ({ id, kind, level, x, y }) on its cells.
function world.add_building(b)
    local kind = economy.BY_KEY[b.kind]
    block(b.x, b.y, kind.size, kind.size)
    local name = "Building_" .. b.id
    local go = object(name, kind_mesh(b.kind, world.tier_of(b.level)), footprint_center(b.x, b.y, kind.size, kind.size))
    local side = kind.size * CELL - 0.6
    local collider = go:AddComponent(CS.BoxCollider)
    collider.Center = V3(0, 2, 0)
    collider.Size = V3(side, 4, side)
    local entry = { id = b.id, go = go, b = b, grow = 0, tier = world.tier_of(b.level) }
    world.buildings[name] = entry
    local mail = add_marker("Mark_" .. b.id, go.Transform.Position, 6 + kind.size * 4, C(0.95, 0.9, 0.8, 1))
    if mail then CS.MinimapWaper.Fresh({ mail }) end
    world.update_building(b)
    return entry
end

local function entry_of(b)
    return world.buildings["Building_" .. b.id]
end

-- A building just built or upgraded springs up, in its new look when it reached a new tier; higher
-- levels stand a little taller.
function world.update_building(b)
    local entry = entry_of(b)
    if not entry then return end
    entry.grow = 0.35
    local tier = world.tier_of(b.level)
    if tier ~= entry.tier then
        entry.tier = tier
        entry.go:GetComponent(CS.MeshFilter).Mesh = kind_mesh(b.kind, tier)
    end
end

local function grow_buildings(dt)
    for _, entry in pairs(world.buildings) do
        local tall = 1 + math.min(entry.b.level - 1, 40) * 0.01
        local scale = 1
        if entry.grow > 0 then
            entry.grow = math.max(0, entry.grow - dt)
            scale = 1 + math.sin(entry.grow / 0.35 * math.pi) * 0.18
        end
        entry.go.Transform.LocalScale = V3(scale, scale * tall, scale)
    end
end

-- A flat frame of quads just above the ground around w x h cells from (x, y), or their filling.
local function cells_mesh(x, y, w, h, color, frame)
    local b = CS.MeshBuilder()
    local x0, z0 = ORIGIN + x * CELL, ORIGIN + y * CELL
    local x1, z1 = x0 + w * CELL, z0 + h * CELL
    local function quad(ax, az, bx, bz)
        b:AddQuad(V3(ax, 0.04, az), V3(bx, 0.04, az), V3(bx, 0.04, bz), V3(ax, 0.04, bz), V3(0, 1, 0), color)
    end
    if frame then
        local t = 0.25
        quad(x0 - t, z0 - t, x1 + t, z0)
        quad(x0 - t, z1, x1 + t, z1 + t)
        quad(x0 - t, z0, x0, z1)
        quad(x1, z0, x1 + t, z1)
    else
        for cx = 0, w - 1 do
            for cy = 0, h - 1 do
                local ax, az = x0 + cx * CELL + 0.1, z0 + cy * CELL + 0.1
                quad(ax, az, ax + CELL - 0.2, az + CELL - 0.2)
            end
        end
    end
    return b:ToMesh("Cells")
end

-- The placement preview: the kind's building over its cells, green where it may stand, red where not.
function world.show_preview(kind, x, y, free)
    world.hide_preview()
    preview = CS.GameObject("Preview")
    object("Cells", cells_mesh(x, y, kind.size, kind.size, free and FREE or TAKEN, false), V3(0, 0, 0), preview)
    local ghost = object("Ghost", kind_mesh(kind.key, 1), footprint_center(x, y, kind.size, kind.size), preview)
    ghost.Transform.LocalPosition = ghost.Transform.LocalPosition + V3(0, 0.3, 0)
end

function world.hide_preview()
    if preview then CS.GameObject.Destroy(preview) end
    preview = nil
end

-- Marks the chosen building (nil: none) with a golden frame round its cells.
function world.select(b)
    if highlight then CS.GameObject.Destroy(highlight) end
    highlight = nil
    if not b then
        CS.MinimapWaper.CancleFocus()
        return
    end
    local size = economy.BY_KEY[b.kind].size
    highlight = object("Highlight", cells_mesh(b.x, b.y, size, size, C(1, 0.82, 0.2, 1), true), V3(0, 0, 0))
    CS.MinimapWaper.FocusOn(footprint_center(b.x, b.y, size, size), 1.6)
end

local function random_free_cell()
    for _ = 1, 200 do
        local x, y = math.random(0, GRID - 1), math.random(0, GRID - 1)
        if map:getGridInfo(x, y) ~= BLOCKED then return x, y end
    end
    return HALL_DOOR.x, HALL_DOOR.y
end

-- The cell before a building's door, where a citizen picks up its coins.
local function door_of(entry)
    local b = entry.b
    local size = economy.BY_KEY[b.kind].size
    local x, y = b.x + size // 2, b.y - 1
    if y >= 0 and map:getGridInfo(x, y) ~= BLOCKED then return x, y end
    return nil
end

local function random_building_door()
    local doors = {}
    for _, entry in pairs(world.buildings) do
        local x, y = door_of(entry)
        if x then doors[#doors + 1] = { x, y } end
    end
    if #doors == 0 then return random_free_cell() end
    local door = doors[math.random(1, #doors)]
    return door[1], door[2]
end

local function folk_mesh(color)
    local b = CS.MeshBuilder()
    b:AddBox(V3(0, 0.45, 0), V3(0.5, 0.9, 0.35), color)
    b:AddBox(V3(0, 1.12, 0), V3(0.42, 0.42, 0.42), C(0.96, 0.8, 0.65, 1))
    b:AddBox(V3(0, 1.12, 0.2), V3(0.12, 0.12, 0.06), C(0.2, 0.15, 0.1, 1))
    return b:ToMesh("Walker")
end

local coin_mesh
local function add_citizen()
    local i = #world.folk + 1
    local color = FOLK[(i - 1) % #FOLK + 1]
    local x, z = cell_center(random_free_cell())
    local go = object("Walker_" .. i, folk_mesh(color), V3(x, 0, z))
    if not coin_mesh then
        coin_mesh = CS.MeshBuilder():AddBox(V3(0, 0, 0), V3(0.4, 0.4, 0.12), C(0.98, 0.78, 0.2, 1)):ToMesh("Coin")
    end
    local coin = object("Coin", coin_mesh, V3(0, 1.7, 0), go)
    coin:SetActive(false)
    local gx, gy = random_building_door()
    local f = { go = go, coin = coin, x = x, z = z, goal_x = gx, goal_y = gy, plan = {}, carrying = false }
    world.folk[i] = f
    local mail = add_marker("Mark_Walker_" .. i, go.Transform.Position, 5, color)
    if mail then
        CS.MinimapWaper.Fresh({ mail })
        mail.state = CS.FreshState.Update
        minimap.mails[i] = mail
    end
end

-- Citizens in town: two, and one more for each building, up to max_folk.
local function populate()
    local wanted = 2
    for _ in pairs(world.buildings) do wanted = wanted + 1 end
    while #world.folk < math.min(wanted, max_folk) do add_citizen() end
end

-- A citizen that reached its goal: at a building it takes the coins, at the hall it hands them in.
local function arrive(f)
    if f.goal_x == HALL_DOOR.x and f.goal_y == HALL_DOOR.y then
        if f.carrying and callbacks and callbacks.on_delivery then callbacks.on_delivery(f.go.Transform.Position) end
        f.carrying = false
        f.goal_x, f.goal_y = random_building_door()
    else
        f.carrying = next(world.buildings) ~= nil
        f.goal_x, f.goal_y = HALL_DOOR.x, HALL_DOOR.y
    end
    f.coin:SetActive(f.carrying)
end

-- The next step of one walker: plan from where it stands, take the plan's first step; a walker
-- with no step left (at its goal, or with no way on) has arrived or picks a new goal.
local function next_step(f)
    local gx, gz = cell_center(f.goal_x, f.goal_y)
    paths:findPath(f.x, f.z, gx, gz)
    local points = paths.pathFinder.pathPoint
    f.plan = {}
    if world.debug then
        for i = 0, points.Count - 1 do f.plan[#f.plan + 1] = points[i] end
    end
    local step = paths:nextPos()
    local none_x, none_z = cell_center(-1, -1)
    if step.X == none_x and step.Y == none_z then
        if math.abs(f.x - gx) < CELL and math.abs(f.z - gz) < CELL then
            arrive(f)
        else
            -- No way there: the citizen gives up its errand and walks to another building.
            f.carrying = false
            f.coin:SetActive(false)
            f.goal_x, f.goal_y = random_building_door()
        end
        return nil
    end
    return step.X, step.Y
end

local function walk(f, dt)
    if not f.tx then
        f.tx, f.tz = next_step(f)
        if not f.tx then return end
    end
    local dx, dz = f.tx - f.x, f.tz - f.z
    local dist = math.sqrt(dx * dx + dz * dz)
    local travel = WALK_SPEED * dt
    if dist <= travel then
        f.x, f.z, f.tx, f.tz = f.tx, f.tz, nil, nil
    else
        f.x, f.z = f.x + dx / dist * travel, f.z + dz / dist * travel
        f.go.Transform.EulerAngles = V3(0, math.deg(math.atan(dx, dz)), 0)
    end
    f.go.Transform.Position = V3(f.x, 0, f.z)
end

local function setup_camera()
    camera = CS.Camera.Main
    camera.Orthographic = true
    camera.OrthographicSize = 16
    camera.BackgroundColor = C(0.55, 0.76, 0.92, 1)
    camera.FarClipPlane = 300
    camera.Transform.EulerAngles = V3(35, 45, 0)
    local home = camera.Transform.Forward * -80
    camera.Transform.Position = home
    local controller = CS.CameraController.Instance
    controller.camera = camera
    controller.ZoomMinimum = 4
    controller.ZoomMaximum = 20
    controller.pinchOrthographic = CS.Vector2(16, 18)
    controller.MoveMinimumPos = CS.Vector2(home.X - 22, home.Y - 14)
    controller.MoveMaxmumPos = CS.Vector2(home.X + 22, home.Y + 14)
    controller.ZoomMiniMiniPos = controller.MoveMinimumPos
    controller.ZoomMiniMaxPos = controller.MoveMaxmumPos

    local sun = CS.GameObject("Sun"):AddComponent(CS.Light)
    sun.Transform.EulerAngles = V3(55, -35, 0)
    sun.Intensity = 0.75
    CS.RenderSettings.AmbientLight = C(0.45, 0.45, 0.5, 1)
end

-- The minimap: a panel at the right with a marker for the hall, each building and each citizen.
local function build_minimap()
    local canvas = CS.GameObject("TownMapCanvas", CS.RectTransform)
    canvas:AddComponent(CS.Canvas).SortingOrder = 30
    local scaler = canvas:AddComponent(CS.CanvasScaler)
    scaler.ReferenceResolution = CS.Vector2(960, 540)
    scaler.MatchWidthOrHeight = 0.5
    local size = 150
    local panel_go = CS.GameObject("Minimap", CS.RectTransform)
    local r = panel_go.Transform
    r:SetParent(canvas.Transform, false)
    -- Centred on its pivot: the content's local origin, where a focus moves it back to, is the middle.
    r.AnchorMin, r.AnchorMax, r.Pivot = CS.Vector2(1, 0.5), CS.Vector2(1, 0.5), CS.Vector2(0.5, 0.5)
    r.SizeDelta = CS.Vector2(size, size)
    r.AnchoredPosition = CS.Vector2(-12 - size / 2, 60)
    local panel = panel_go:AddComponent(CS.Image)
    panel.Color = C(0.15, 0.25, 0.15, 0.85)
    panel.RaycastTarget = false
    panel_go:AddComponent(CS.RectMask2D)
    local content = CS.GameObject("MinimapContent", CS.RectTransform)
    content.Transform:SetParent(r, false)
    content.Transform.SizeDelta = CS.Vector2(size, size)
    minimap.content = content
    minimap.canvas = canvas
    CS.MinimapWaper.SetMinimapUIRect(content.Transform)
    -- The map is turned with the camera, so that up on the panel is away from the viewer.
    CS.MinimapWaper.SetParams(V3(0, 0, 0), size / (GRID * CELL * 1.45), V3(0, -45, 0))
    local hall = add_marker("Mark_Hall", footprint_center(HALL.x, HALL.y, HALL.w, HALL.h), 16, C(0.3, 0.42, 0.7, 1))
    CS.MinimapWaper.Fresh({ hall })
end

local function refresh_minimap()
    for i, f in ipairs(world.folk) do
        local mail = minimap.mails[i]
        if mail then
            mail.worldPos = f.go.Transform.Position
            mail.worldEuler = f.go.Transform.EulerAngles
        end
    end
    CS.MinimapWaper.Fresh(minimap.mails)
end

local function draw_debug_overlay()
    if not CS.DebugView.Visible then return end
    local line = C(0.1, 0.3, 0.1, 1)
    local top = ORIGIN + GRID * CELL
    for i = 0, GRID do
        local at = ORIGIN + i * CELL
        CS.DebugView.DrawLine(V3(at, 0.02, ORIGIN), V3(at, 0.02, top), line)
        CS.DebugView.DrawLine(V3(ORIGIN, 0.02, at), V3(top, 0.02, at), line)
    end
    local blocked = C(0.9, 0.1, 0.1, 1)
    for x = 0, GRID - 1 do
        for y = 0, GRID - 1 do
            if map:getGridInfo(x, y) == BLOCKED then
                local x0, z0 = ORIGIN + x * CELL, ORIGIN + y * CELL
                CS.DebugView.DrawLine(V3(x0, 0.03, z0), V3(x0 + CELL, 0.03, z0 + CELL), blocked)
            end
        end
    end
    for i, f in ipairs(world.folk) do
        local previous
        for _, cell in ipairs(f.plan) do
            local x, z = cell_center(math.floor(cell.X), math.floor(cell.Y))
            local here = V3(x, 0.1, z)
            if previous then CS.DebugView.DrawLine(previous, here, FOLK[(i - 1) % #FOLK + 1]) end
            previous = here
        end
    end
end

-- When a panel covers the right `cover` share of the window and would hide the building, the camera
-- glides so that the building stands in the middle of the part left free.
function world.show_beside(b, cover)
    local size = economy.BY_KEY[b.kind].size
    local screen = camera:WorldToScreenPoint(footprint_center(b.x, b.y, size, size) + V3(0, 1.5, 0))
    local width = CS.Screen.Width
    local free = width * (1 - cover)
    if screen.X > width * 0.08 and screen.X < free - width * 0.08 then return end
    local units = 2 * camera.OrthographicSize / CS.Screen.Height
    glide = { to = camera.Transform.Position + camera.Transform.Right * ((screen.X - free / 2) * units), left = 0.4 }
end

local function move_camera(dt)
    local from = camera.Transform.Position
    local share = math.min(1, dt / glide.left)
    CS.CameraController.Instance:SetPos(from + (glide.to - from) * share)
    glide.left = glide.left - dt
    if glide.left <= 0 then glide = nil end
end

-- The building under a screen point, or nil.
function world.building_at(screen)
    local hit = CS.RaycastWaper.ScreenPointToRayObj(camera, screen, 500, 1)
    return hit and world.buildings[hit.Name]
end

-- The grid cell under a screen point, or nil off the ground.
function world.cell_at(screen)
    local miss = V3(0, -1000, 0)
    local p = CS.RaycastWaper.ScreenPointToRay(camera, screen, 500, 1 << GROUND_LAYER, miss)
    if p.Y < -100 then return nil end
    local x, y = math.floor((p.X - ORIGIN) / CELL), math.floor((p.Z - ORIGIN) / CELL)
    if x < 0 or y < 0 or x >= GRID or y >= GRID then return nil end
    return x, y
end

-- Where a world point shows on the screen.
function world.screen_point(position)
    return camera:WorldToScreenPoint(position)
end

local function on_tap(_, screen)
    if not callbacks then return end
    local building = world.building_at(screen)
    if building and callbacks.on_building then
        callbacks.on_building(building.id)
        return
    end
    CS.MinimapWaper.CancleFocus()
    local x, y = world.cell_at(screen)
    if x and callbacks.on_ground then callbacks.on_ground(x, y) end
end

function world.update(dt)
    if not map then return end
    clock = clock + dt
    populate()
    for _, f in ipairs(world.folk) do walk(f, dt) end
    grow_buildings(dt)
    if glide then move_camera(dt) end
    refresh_minimap()
    if world.debug and CS.InputWaper.GetKeyDown("f3") then
        CS.DebugView.Visible = not CS.DebugView.Visible
    end
    draw_debug_overlay()
end

-- The flat scenery of the town scene gives way to the 3D town.
local function hide_flat_scenery()
    for _, name in ipairs({ "Ground", "Road", "Houses", "Trees" }) do
        local go = CS.GameObject.Find(name)
        if go then go:SetActive(false) end
    end
end

-- Builds the town in the current scene. `debug` (by default _t_s_.isDebug) allows the F3 overlay;
-- handlers.on_building(id) hears taps on buildings, on_ground(x, y) taps on free ground and
-- on_delivery(position) each citizen who brings coins to the hall. size (optional) gives the town's
-- side in cells, grid, and the most citizens, max_folk.
function world.start(debug, handlers, size)
    math.randomseed(7)
    GRID = size and size.grid or GRID
    ORIGIN = -GRID * CELL / 2
    world.GRID = GRID
    max_folk = size and size.max_folk or max_folk
    if debug == nil then debug = _t_s_ ~= nil and _t_s_.isDebug == true end
    world.debug = debug
    callbacks = handlers
    hide_flat_scenery()
    local go = CS.GameObject("TownMap")
    map = go:AddComponent(CS.MapInfo)
    map.gridX, map.gridY, map.gridSize = GRID, GRID, CELL
    map:NewCreate()
    go.Transform.Position = V3(ORIGIN, 0, ORIGIN)
    paths = CS.PathManager.Instance
    paths.mapInfo = map

    setup_camera()
    build_ground()
    build_hall()
    build_trees()
    block_scene_props()
    build_minimap()
    populate()

    CS.GameObject("LeanTap"):AddComponent(CS.FingerTap)
    CS.LeanTapWaper.Add_Tap_Listener(on_tap, 10)
    return world
end

-- A live reload keeps the town, its citizens and the camera.
function world._kept() return { GRID = GRID, ORIGIN = ORIGIN, max_folk = max_folk, map = map, paths = paths, camera = camera, callbacks = callbacks, meshes = meshes, preview = preview, highlight = highlight, minimap = minimap, clock = clock, glide = glide, coin_mesh = coin_mesh } end

function world.on_reload(old)
    local kept = old._kept()
    GRID, ORIGIN, max_folk, map, paths, camera, callbacks, meshes, preview, highlight, minimap, clock, glide, coin_mesh = kept.GRID, kept.ORIGIN, kept.max_folk, kept.map, kept.paths, kept.camera, kept.callbacks, kept.meshes, kept.preview, kept.highlight, kept.minimap, kept.clock, kept.glide, kept.coin_mesh
    world.GRID, world.debug, world.buildings, world.folk = old.GRID, old.debug, old.buildings, old.folk
end

return world
