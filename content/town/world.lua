-- The 3D town: a ground grid with low-poly buildings and trees, townsfolk who walk between them along
-- the grid walker's steps, the town camera (drag pans, the wheel or a pinch zooms) and a minimap.
-- Tapping a building calls the global town_building_tapped(id). F3 shows the grid and the walkers'
-- plans while the game runs with debugging on (_t_s_.isDebug).
local world = {}

local GRID, CELL = 24, 2
local ORIGIN = -GRID * CELL / 2
local BLOCKED = CS.MapGridType.Walk_Unable

local V3, C = CS.Vector3, CS.Color
local WALL, ROOF = C(0.93, 0.86, 0.72, 1), C(0.72, 0.3, 0.22, 1)

-- id, name, first column and row, columns and rows, kind, roof colour
local BUILDINGS = {
    { 1, "Town Hall", 10, 10, 4, 3, "hall", C(0.3, 0.42, 0.7, 1) },
    { 2, "Bakery", 4, 4, 2, 2, "house", ROOF },
    { 3, "Smithy", 16, 4, 3, 2, "house", C(0.4, 0.4, 0.45, 1) },
    { 4, "Mill", 4, 16, 2, 2, "tower", C(0.55, 0.35, 0.2, 1) },
    { 5, "Inn", 16, 17, 3, 3, "house", C(0.62, 0.22, 0.3, 1) },
    { 6, "Market", 10, 4, 2, 2, "house", C(0.85, 0.6, 0.2, 1) },
    { 7, "Chapel", 19, 11, 2, 3, "tower", C(0.35, 0.5, 0.45, 1) },
    { 8, "Farm", 3, 10, 3, 2, "house", C(0.6, 0.45, 0.25, 1) },
}
local TREES = { { 8, 8 }, { 14, 8 }, { 7, 13 }, { 15, 14 }, { 12, 19 }, { 21, 7 }, { 1, 1 }, { 22, 21 }, { 8, 20 } }
local FOLK = { C(0.85, 0.25, 0.2, 1), C(0.2, 0.5, 0.85, 1), C(0.95, 0.8, 0.2, 1), C(0.45, 0.75, 0.3, 1),
    C(0.7, 0.35, 0.75, 1), C(0.95, 0.55, 0.2, 1), C(0.25, 0.7, 0.7, 1), C(0.9, 0.9, 0.9, 1) }
local WALK_SPEED = 2.5

world.buildings = {}
world.folk = {}

local map, paths, camera

local function cell_center(x, y)
    return map:getWorldXByGridX(x), map:getWorldZByGridY(y)
end

local function object(name, mesh, position)
    local go = CS.GameObject(name)
    go:AddComponent(CS.MeshFilter).Mesh = mesh
    go:AddComponent(CS.MeshRenderer)
    go.Transform.Position = position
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
    object("Ground", b:ToMesh("Ground"), V3(0, 0, 0))
end

local function building_mesh(kind, w, d, roof)
    local b = CS.MeshBuilder()
    if kind == "tower" then
        b:AddBox(V3(0, 1.6, 0), V3(w, 3.2, d), WALL)
        b:AddPyramid(V3(0, 3.2, 0), V3(w + 0.3, 2.4, d + 0.3), roof)
    elseif kind == "hall" then
        b:AddBox(V3(0, 1.4, 0), V3(w, 2.8, d), WALL)
        b:AddGableRoof(V3(0, 2.8, 0), V3(w + 0.4, 1.4, d + 0.4), roof)
        b:AddBox(V3(0, 4.0, 0), V3(1.0, 2.4, 1.0), WALL)
        b:AddPyramid(V3(0, 5.2, 0), V3(1.4, 1.4, 1.4), roof)
    else
        b:AddBox(V3(0, 1.1, 0), V3(w, 2.2, d), WALL)
        b:AddGableRoof(V3(0, 2.2, 0), V3(w + 0.4, 1.2, d + 0.4), roof)
    end
    b:AddBox(V3(0, 0.6, -d / 2 - 0.02), V3(0.7, 1.2, 0.06), C(0.4, 0.25, 0.15, 1))
    return b:ToMesh(kind)
end

local function build_buildings()
    for _, entry in ipairs(BUILDINGS) do
        local id, name, cx, cy, cw, ch, kind, roof = table.unpack(entry)
        for x = cx, cx + cw - 1 do
            for y = cy, cy + ch - 1 do map:setGridInfo(x, y, BLOCKED) end
        end
        local w, d = cw * CELL - 0.6, ch * CELL - 0.6
        local center = V3(ORIGIN + (cx + cw / 2) * CELL, 0, ORIGIN + (cy + ch / 2) * CELL)
        local go = object("Building_" .. id, building_mesh(kind, w, d, roof), center)
        local collider = go:AddComponent(CS.BoxCollider)
        collider.Center = V3(0, 2, 0)
        collider.Size = V3(w, 4, d)
        world.buildings[go.Name] = { id = id, name = name, go = go }
    end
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

local function random_free_cell()
    while true do
        local x, y = math.random(0, GRID - 1), math.random(0, GRID - 1)
        if map:getGridInfo(x, y) ~= BLOCKED then return x, y end
    end
end

local function build_folk()
    for i, color in ipairs(FOLK) do
        local b = CS.MeshBuilder()
        b:AddBox(V3(0, 0.45, 0), V3(0.5, 0.9, 0.35), color)
        b:AddBox(V3(0, 1.12, 0), V3(0.42, 0.42, 0.42), C(0.96, 0.8, 0.65, 1))
        b:AddBox(V3(0, 1.12, 0.2), V3(0.12, 0.12, 0.06), C(0.2, 0.15, 0.1, 1))
        local x, z = cell_center(random_free_cell())
        local go = object("Walker_" .. i, b:ToMesh("Walker"), V3(x, 0, z))
        local gx, gy = random_free_cell()
        world.folk[i] = { go = go, x = x, z = z, goal_x = gx, goal_y = gy, plan = {} }
    end
end

-- The next step of one walker: plan from where it stands, take the plan's first step; a walker
-- with no step left (at its goal, or with no way on) picks a new goal.
local function next_step(f)
    local gx, gz = cell_center(f.goal_x, f.goal_y)
    paths:findPath(f.x, f.z, gx, gz)
    local points = paths.pathFinder.pathPoint
    f.plan = {}
    for i = 0, points.Count - 1 do f.plan[#f.plan + 1] = points[i] end
    local step = paths:nextPos()
    local none_x, none_z = cell_center(-1, -1)
    if step.X == none_x and step.Y == none_z then
        f.goal_x, f.goal_y = random_free_cell()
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
    camera.OrthographicSize = 13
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

-- The minimap: a panel at the upper right with a marker per building and per walker.
local minimap = { mails = {} }

local function ui_rect(name, parent, anchor, size, position)
    local go = CS.GameObject(name, CS.RectTransform)
    local r = go.Transform
    r:SetParent(parent, false)
    r.AnchorMin = anchor
    r.AnchorMax = anchor
    r.Pivot = anchor
    r.SizeDelta = size
    r.AnchoredPosition = position
    return go
end

local function ui_image(name, parent, anchor, size, position, color)
    local image = ui_rect(name, parent, anchor, size, position):AddComponent(CS.Image)
    image.Color = color
    return image
end

local function build_minimap()
    local canvas = CS.GameObject("TownMapCanvas", CS.RectTransform)
    canvas:AddComponent(CS.Canvas).SortingOrder = 30
    local scaler = canvas:AddComponent(CS.CanvasScaler)
    scaler.ReferenceResolution = CS.Vector2(960, 540)
    scaler.MatchWidthOrHeight = 0.5
    local size = 150
    local panel = ui_image("Minimap", canvas.Transform, CS.Vector2(1, 0.5), CS.Vector2(size, size), CS.Vector2(-12, 0), C(0.15, 0.25, 0.15, 0.85))
    panel.GameObject:AddComponent(CS.RectMask2D)
    local content = ui_rect("MinimapContent", panel.Transform, CS.Vector2(0.5, 0.5), CS.Vector2(size, size), CS.Vector2(0, 0))
    CS.MinimapWaper.SetMinimapUIRect(content.Transform)
    -- The map is turned with the camera, so that up on the panel is away from the viewer.
    CS.MinimapWaper.SetParams(V3(0, 0, 0), size / (GRID * CELL * 1.45), V3(0, -45, 0))

    local batch = {}
    local function marker(name, object, w, color)
        local image = ui_image(name, content.Transform, CS.Vector2(0.5, 0.5), CS.Vector2(w, w), CS.Vector2(0, 0), color)
        image.RaycastTarget = false
        local mail = CS.MapMailData(image.GameObject, object.Transform.Position, V3(0, 0, 0), CS.FreshState.Create)
        batch[#batch + 1] = mail
        return mail
    end
    for _, b in pairs(world.buildings) do marker("Mark_" .. b.id, b.go, 14, C(0.95, 0.9, 0.8, 1)) end
    for i, f in ipairs(world.folk) do minimap.mails[i] = marker("Mark_Walker_" .. i, f.go, 6, FOLK[i]) end
    CS.MinimapWaper.Fresh(batch)
    for _, mail in ipairs(minimap.mails) do mail.state = CS.FreshState.Update end

    world.label = ui_rect("Tapped", canvas.Transform, CS.Vector2(0, 1), CS.Vector2(420, 40), CS.Vector2(12, -166)):AddComponent(CS.Text)
    world.label.FontSize = 24
    world.label.Color = C(0.15, 0.1, 0.05, 1)
    world.label.RaycastTarget = false
    world.label.Value = ""
end

local function refresh_minimap()
    for i, f in ipairs(world.folk) do
        local mail = minimap.mails[i]
        mail.worldPos = f.go.Transform.Position
        mail.worldEuler = f.go.Transform.EulerAngles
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
            if previous then CS.DebugView.DrawLine(previous, here, FOLK[i]) end
            previous = here
        end
    end
end

-- The building under a screen point, or nil.
function world.building_at(screen)
    local hit = CS.RaycastWaper.ScreenPointToRayObj(camera, screen, 500, -5)
    return hit and world.buildings[hit.Name]
end

function town_building_tapped(id)
    for _, b in pairs(world.buildings) do
        if b.id == id then
            world.label.Value = "Tapped: " .. b.name
            CS.MinimapWaper.FocusOn(b.go.Transform.Position, 1.6)
        end
    end
end

local function on_tap(_, screen)
    local building = world.building_at(screen)
    if building then
        town_building_tapped(building.id)
    else
        world.label.Value = ""
        CS.MinimapWaper.CancleFocus()
    end
end

function world.update(dt)
    if not map then return end
    for _, f in ipairs(world.folk) do walk(f, dt) end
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

-- Builds the town in the current scene; world.update(dt) steps it each frame. `debug` (by default
-- _t_s_.isDebug) allows the F3 overlay.
function world.start(debug)
    math.randomseed(7)
    if debug == nil then debug = _t_s_ ~= nil and _t_s_.isDebug == true end
    world.debug = debug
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
    build_buildings()
    build_trees()
    block_scene_props()
    build_folk()
    build_minimap()

    CS.GameObject("LeanTap"):AddComponent(CS.FingerTap)
    CS.LeanTapWaper.Add_Tap_Listener(on_tap, 10)
    return world
end

return world
