-- The town's menus of the TownMenus prefab (UI bundle "ui/sample"): coins that fly to the treasury
-- counter (from a citizen who reached the hall, a tap on collect or the wheel), and the daily prize
-- wheel, which opens over the town and pays its slot through the game once a day.
local economy = require 'town.economy'
local game = require 'town.game'
local lang = require 'town.lang'
local numbers = require 'town.numbers'

local menus = {}

local FLIGHT_SECONDS = 0.8

local root, coin_target, fly_template, wheel_panel, wheel, disc, spin_label, on_ready, on_prize
local flights = {}
local prize_labels = {}
local spin_pending = false -- from the Spin button's press until the prize is paid

local function part(path) return root:Find(path).GameObject end

-- Sends `count` coins (every third one a star) from a screen point to the treasury counter.
function menus.fly(from, count)
    if not (root and coin_target) then return end
    local goal = coin_target.Position
    for i = 1, count do
        local item = CS.GameObject.Instantiate(fly_template, root)
        item:SetActive(true)
        item:GetComponent(CS.FlyItemInterface):setColor(i % 3 == 0 and 1 or 0)
        local bend = (i - (count + 1) / 2) * 30
        flights[#flights + 1] = {
            item = item.Transform, t = -0.06 * (i - 1),
            ax = from.X, ay = from.Y,
            bx = (from.X + goal.X) / 2 + bend, by = math.max(from.Y, goal.Y) + 60,
            cx = goal.X, cy = goal.Y,
        }
        item.Transform.Position = CS.Vector3(from.X, from.Y, 0)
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
        end
    end
end

local function refresh_wheel()
    local ready = game.wheel_ready(os.time()) and not spin_pending
    spin_label.Value = spin_pending and "..." or lang.text(ready and 17 or 18)
    part("Wheel/Spin"):GetComponent(CS.Image).Color = ready and CS.Color(0.25, 0.6, 0.32, 1) or CS.Color(0.55, 0.55, 0.55, 1)
end

-- Each label stands upright over the middle of its slot as the disc turns: slot 0 at the top
-- before the first spin, the others clockwise.
local function place_labels()
    -- The disc's turn from its right-hand direction: Euler angles read back from a half turn may
    -- come as a turn about x and y instead.
    local right = disc.Transform.Right
    local turn = math.deg(math.atan(right.Y, right.X))
    for i, r in ipairs(prize_labels) do
        local angle = math.rad(90 - (i - 1) * 45 + turn)
        r.AnchoredPosition = CS.Vector2(math.cos(angle) * 100, math.sin(angle) * 100)
    end
end

-- The prize of each slot, written over the disc.
local function label_slots(holder)
    for i, prize in ipairs(economy.WHEEL) do
        local go = CS.GameObject("Prize" .. i, CS.RectTransform)
        local r = go.Transform
        r:SetParent(holder.Transform, false)
        r.SizeDelta = CS.Vector2(90, 28)
        prize_labels[i] = r
        local text = go:AddComponent(CS.Text)
        text.Value = prize.boost and ("x2 " .. numbers.clock(prize.boost)) or (prize.seconds .. "s")
        text.FontSize = 20
        text.Color = CS.Color(1, 1, 1, 1)
        text.Alignment = CS.TextAnchor.MiddleCenter
        text.RaycastTarget = false
    end
    place_labels()
end

-- The wheel reports its slot here when a spin ends; the prize is paid at the game's next tick.
-- The wheel's last frame falls short of its target by up to a frame's turn (more on a slow frame):
-- the disc is set on its slot, so that the slot under the pointer is the one paid.
function SpineWheel_OnWheelEnd_CsharpCall(slot)
    disc.Transform.LocalEulerAngles = CS.Vector3(0, 0, 1800 + wheel.anglePerItem * slot)
    place_labels()
    game.reward(function()
        local prize = game.take_wheel_prize(math.tointeger(slot) + 1, os.time())
        spin_pending = false
        refresh_wheel()
        if prize and on_prize then on_prize(prize) end
    end)
end

function town_menus_made(menus_object)
    root = menus_object.Transform
    fly_template = part("FlyItem")
    wheel_panel = part("Wheel")
    disc = part("Wheel/Disc")
    wheel = disc:GetComponent(CS.SpineWheel)
    spin_label = part("Wheel/Spin/Label"):GetComponent(CS.Text)
    prize_labels = {}
    label_slots(part("Wheel/Prizes"))
    part("Wheel/Header/Close"):GetComponent(CS.Button).OnClick:AddListener(function()
        if not wheel.spinning then wheel_panel:SetActive(false) end
    end)
    part("Wheel/Spin"):GetComponent(CS.Button).OnClick:AddListener(function()
        if wheel.spinning or spin_pending or not game.wheel_ready(os.time()) then return end
        spin_pending = true
        refresh_wheel()
        wheel:Wheel(math.random(0, #economy.WHEEL - 1))
    end)
    if on_ready then on_ready() end
end

-- Loads the menus; coins fly to `target` (a RectTransform); prize(prize) hears of each wheel prize.
function menus.start(target, prize, ready)
    coin_target, on_prize, on_ready = target, prize, ready
    CS.ResourceWaper.Instantiate("ui/sample.ab", "TownMenus", "town_menus_made", "")
end

-- The counter coins fly to, after the interface was built again.
function menus.set_target(target) coin_target = target end

function menus.open_wheel()
    if not wheel_panel then return end
    part("Wheel/Header/Title"):GetComponent(CS.Text).Value = lang.text(16)
    refresh_wheel()
    wheel_panel:SetActive(true)
end

function menus.update(dt)
    if #flights > 0 then move_flights(dt) end
    if wheel and wheel.spinning then place_labels() end
end

-- A live reload keeps the wheel and the coins in flight.
function menus._kept() return { root = root, coin_target = coin_target, fly_template = fly_template, wheel_panel = wheel_panel, wheel = wheel, disc = disc, spin_label = spin_label, on_ready = on_ready, on_prize = on_prize, flights = flights, prize_labels = prize_labels, spin_pending = spin_pending } end

function menus.on_reload(old)
    local kept = old._kept()
    root, coin_target, fly_template, wheel_panel, wheel, disc, spin_label, on_ready, on_prize, flights, prize_labels, spin_pending = kept.root, kept.coin_target, kept.fly_template, kept.wheel_panel, kept.wheel, kept.disc, kept.spin_label, kept.on_ready, kept.on_prize, kept.flights, kept.prize_labels, kept.spin_pending
end

return menus
