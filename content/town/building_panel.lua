-- The panel of one building: its picture, level, income and upgrade cost, and the upgrade button.
local economy = require 'town.economy'
local game = require 'town.game'
local lang = require 'town.lang'
local numbers = require 'town.numbers'
local widgets = require 'town.widgets'
local art = require 'town.art'

local building_panel = {}

local parts = {}
local shown -- the building whose panel is open

-- The share of the window's width the panel covers, at its right.
building_panel.COVER = 0.33

function building_panel.refresh()
    if not (parts.root and shown) then return end
    local b = shown
    local kind = economy.BY_KEY[b.kind]
    parts.picture.Sprite = art.sprite(b.kind)
    parts.name.Value = lang.text(kind.name)
    parts.level.Value = lang.text(8, b.level)
    parts.income.Value = lang.text(9, numbers.short(economy.income(b.kind, b.level)))
    if b.level >= economy.MAX_LEVEL then
        parts.cost.Value = lang.text(39)
        parts.next.Value = ""
        parts.upgrade_image.Color = widgets.GREY
        return
    end
    local cost = game.upgrade_cost(b)
    parts.cost.Value = lang.text(10, numbers.short(cost))
    parts.next.Value = "→ " .. lang.text(38, numbers.short(economy.income(b.kind, b.level + 1)))
    parts.upgrade_image.Color = game.can_afford(cost) and widgets.GREEN or widgets.GREY
end

-- Builds the panel (hidden); on_upgrade(building) and on_close() answer its buttons.
function building_panel.build(canvas, on_upgrade, on_close)
    local root = widgets.panel(canvas, "BuildingPanel", widgets.PAPER, { 1, 0.5 }, { 300, 300 }, { -12, -10 })
    parts = { root = root.GameObject }
    local header = widgets.panel(root.GameObject, "Header", CS.Color(0.35, 0.24, 0.14, 1), { 0.5, 1 }, { 300, 44 }, { 0, 0 })
    parts.name = widgets.label(header.GameObject, "Name", "", 24, widgets.WHITE, { 0, 0.5 }, { 240, 40 }, { 12, 0 }, CS.TextAnchor.MiddleLeft)
    local close = widgets.button(header.GameObject, "Close", "X", widgets.RED, { 1, 0.5 }, { 38, 34 }, { -5, 0 }, on_close)
    parts.close = close.GameObject
    parts.picture = widgets.image(widgets.rect(root.GameObject, "Picture", { 0, 1 }, { 96, 96 }, { 14, -54 }), widgets.WHITE)
    parts.picture.RaycastTarget = false
    parts.level = widgets.label(root.GameObject, "Level", "", 24, widgets.INK, { 0, 1 }, { 170, 32 }, { 120, -60 }, CS.TextAnchor.MiddleLeft)
    parts.income = widgets.label(root.GameObject, "Income", "", 18, widgets.GREEN, { 0, 1 }, { 170, 26 }, { 120, -96 }, CS.TextAnchor.MiddleLeft)
    parts.next = widgets.label(root.GameObject, "Next", "", 16, widgets.INK, { 0, 1 }, { 170, 24 }, { 120, -124 }, CS.TextAnchor.MiddleLeft)
    parts.cost = widgets.label(root.GameObject, "Cost", "", 20, widgets.INK, { 0.5, 1 }, { 280, 30 }, { 0, -164 })
    local upgrade, image = widgets.button(root.GameObject, "Upgrade", lang.text(7), widgets.GREEN, { 0.5, 0 }, { 220, 60 }, { 0, 24 }, function()
        if shown then on_upgrade(shown) end
    end, 28)
    parts.upgrade = upgrade.GameObject
    parts.upgrade_image = image
    root.GameObject:SetActive(false)
end

function building_panel.open(b)
    if not parts.root then return end
    shown = b
    parts.root:SetActive(true)
    building_panel.refresh()
end

function building_panel.close()
    shown = nil
    if parts.root then parts.root:SetActive(false) end
end

-- A live reload keeps the panel on screen.
function building_panel._kept() return { parts = parts, shown = shown } end

function building_panel.on_reload(old)
    local kept = old._kept()
    parts, shown = kept.parts, kept.shown
end

return building_panel
