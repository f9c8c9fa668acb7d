-- Placing a new building: a preview on the grid (red where its cells are taken) that follows taps
-- on the ground, and a bar with Cancel, the price and Place.
local economy = require 'town.economy'
local game = require 'town.game'
local lang = require 'town.lang'
local numbers = require 'town.numbers'
local widgets = require 'town.widgets'

local placement = {}

local parts = {}
local world, on_done
local active -- { kind, x, y, free }

local function refresh()
    if not active then return end
    active.free = world.area_free(active.x, active.y, active.kind.size)
    world.show_preview(active.kind, active.x, active.y, active.free)
    local cost = game.build_cost(active.kind.key)
    parts.cost.Value = lang.text(37, numbers.short(cost))
    parts.place_image.Color = (active.free and game.can_afford(cost)) and widgets.GREEN or widgets.GREY
end

-- Builds the (hidden) bar; on_placed(building, why) hears of each attempt's result.
function placement.build(canvas, town_world, on_placed)
    world, on_done = town_world, on_placed
    local bar = widgets.panel(canvas, "PlacementBar", CS.Color(0.2, 0.14, 0.08, 0.8), { 0.5, 0 }, { 560, 76 }, { 0, 8 })
    parts = { root = bar.GameObject }
    local cancel = widgets.button(bar.GameObject, "Cancel", lang.text(6), widgets.RED, { 0, 0.5 }, { 150, 60 }, { 8, 0 }, placement.cancel, 24)
    parts.cancel = cancel.GameObject
    parts.cost = widgets.label(bar.GameObject, "Cost", "", 22, widgets.GOLD, { 0.5, 0.5 }, { 230, 60 }, { 0, 0 })
    local place, image = widgets.button(bar.GameObject, "Place", lang.text(5), widgets.GREEN, { 1, 0.5 }, { 150, 60 }, { -8, 0 }, placement.confirm, 24)
    parts.place = place.GameObject
    parts.place_image = image
    bar.GameObject:SetActive(false)
end

function placement.active() return active ~= nil end

function placement.part(name) return parts[name] end

function placement.start(kind)
    local x, y = world.free_spot(kind.size)
    active = { kind = kind, x = x, y = y }
    parts.root:SetActive(true)
    refresh()
end

function placement.move_to(x, y)
    if not active then return end
    local limit = world.GRID - active.kind.size
    active.x, active.y = math.max(0, math.min(limit, x)), math.max(0, math.min(limit, y))
    refresh()
end

function placement.cancel()
    active = nil
    world.hide_preview()
    if parts.root then parts.root:SetActive(false) end
    on_done(nil)
end

function placement.confirm()
    if not active then return end
    if not active.free then
        on_done(nil, 13)
        return
    end
    local b, why = game.build(active.kind.key, active.x, active.y)
    if not b then
        on_done(nil, why)
        return
    end
    active = nil
    world.hide_preview()
    parts.root:SetActive(false)
    on_done(b)
end

function placement.refresh() refresh() end

-- A live reload keeps a placement under way.
function placement._kept() return { parts = parts, world = world, on_done = on_done, active = active } end

function placement.on_reload(old)
    local kept = old._kept()
    parts, world, on_done, active = kept.parts, kept.world, kept.on_done, kept.active
end

return placement
