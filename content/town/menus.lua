-- The town's menus beside the sample screen (the TownMenus prefab of the UI bundle): a recycling list of
-- forty buildings whose rows pay their rent when clicked, coins that fly from the collect button (and
-- from a paying row or the wheel) to the coin counter, and a prize wheel that opens over the town.
local menus = {}

local BUILDINGS = { "House", "Bakery", "Workshop", "Market", "Mill", "Tavern", "Forge", "Library" }
local PRIZES = { 50, 10, 100, 20, 250, 5, 75, 30 }
local FLIGHT_SECONDS = 0.8
local WHEEL_CLOSES_AFTER = 1.5

local treasury, root, coin_target, fly_template, wheel_panel, wheel, result
local close_wheel_in
local flights = {}
local row_of_cell = {}

local function part(path) return root:Find(path).GameObject end

local function rent(index) return (index % #BUILDINGS + 1) * 5 end

-- Sends `count` coins (every third one a star) from `from` to the coin counter; each pays `each` on landing.
local function fly(from, count, each)
    local start = from.Position
    local goal = coin_target.Position
    for i = 1, count do
        local item = CS.GameObject.Instantiate(fly_template, root)
        item:SetActive(true)
        item:GetComponent(CS.FlyItemInterface):setColor(i % 3 == 0 and 1 or 0)
        local bend = (i - (count + 1) / 2) * 30
        flights[#flights + 1] = {
            item = item.Transform, t = -0.06 * (i - 1), each = each,
            ax = start.X, ay = start.Y,
            bx = (start.X + goal.X) / 2 + bend, by = math.max(start.Y, goal.Y) + 60,
            cx = goal.X, cy = goal.Y,
        }
        item.Transform.Position = CS.Vector3(start.X, start.Y, 0)
    end
end

local function move_flights(dt)
    for i = #flights, 1, -1 do
        local f = flights[i]
        f.t = f.t + dt / FLIGHT_SECONDS
        local t = math.max(0, math.min(1, f.t))
        local u = 1 - t
        f.item.Position = CS.Vector3(u * u * f.ax + 2 * u * t * f.bx + t * t * f.cx, u * u * f.ay + 2 * u * t * f.by + t * t * f.cy, 0)
        if f.t >= 1 then
            CS.GameObject.Destroy(f.item.GameObject)
            table.remove(flights, i)
            treasury.add(f.each)
        end
    end
end

local function fill_row(cell, index)
    row_of_cell[cell.GameObject.InstanceId] = index
    local name = BUILDINGS[index % #BUILDINGS + 1]
    cell:Find("Label").GameObject:GetComponent(CS.Text).Value = string.format("%s %d  (+%d)", name, index // #BUILDINGS + 1, rent(index))
    local id = cell.GameObject.InstanceId
    if not row_of_cell["listening" .. id] then
        row_of_cell["listening" .. id] = true
        CS.EventListenerWaper.SetOnClickListener(cell.GameObject, function()
            fly(cell, 3, rent(row_of_cell[id]) // 3)
        end)
    end
end

-- The prize wheel reports its slot here when a spin ends.
function SpineWheel_OnWheelEnd_CsharpCall(slot)
    local prize = PRIZES[slot + 1]
    result.Value = string.format("Won %d coins", prize)
    fly(wheel.Transform, 5, prize // 5)
    close_wheel_in = WHEEL_CLOSES_AFTER
end

function town_menus_made(menus_object)
    root = menus_object.Transform
    fly_template = part("FlyItem")
    wheel_panel = part("Wheel")
    wheel = part("Wheel/Disc"):GetComponent(CS.SpineWheel)
    result = part("Wheel/Spin/Label"):GetComponent(CS.Text)

    local list = part("Buildings/Viewport")
    CS.InfinitScrollWaper.SetInstantiateCallback(list, fill_row)
    CS.InfinitScrollWaper.FillScroll(list, 40, 0)

    part("WheelButton"):GetComponent(CS.Button).OnClick:AddListener(function()
        if not wheel.spinning then
            result.Value = "Spin"
            wheel_panel:SetActive(not wheel_panel.ActiveSelf)
        end
    end)
    part("Wheel/Spin"):GetComponent(CS.Button).OnClick:AddListener(function()
        if not wheel.spinning and not close_wheel_in then
            result.Value = "Spinning..."
            wheel:Wheel(math.random(0, #PRIZES - 1))
        end
    end)
end

-- Adds the menus to the sample screen; `the_treasury` receives what the player earns in them.
function menus.start(screen, the_treasury)
    treasury = the_treasury
    coin_target = screen.Transform:Find("Coins")
    local collect = screen.Transform:Find("Collect")
    CS.EventListenerWaper.SetOnClickListener(collect.GameObject, function() fly(collect, 4, 0) end)
    CS.ResourceWaper.Instantiate("ui/sample.ab", "TownMenus", "town_menus_made", "")
end

function menus.update(dt)
    if #flights > 0 then move_flights(dt) end
    if close_wheel_in then
        close_wheel_in = close_wheel_in - dt
        if close_wheel_in <= 0 then
            close_wheel_in = nil
            wheel_panel:SetActive(false)
        end
    end
end

return menus
