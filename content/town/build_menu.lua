-- The build menu: a snapping list of every building kind along the bottom of the window, with its
-- picture, name, price and income. Choosing an affordable kind hands it to on_choose(kind).
local economy = require 'town.economy'
local game = require 'town.game'
local lang = require 'town.lang'
local numbers = require 'town.numbers'
local widgets = require 'town.widgets'
local art = require 'town.art'

local build_menu = {}

local V2 = CS.Vector2
local CARD_W, CARD_H, GAP = 150, 132, 12
local VIEW_W = 900

local parts = {}

local function refresh_card(card)
    local cost = game.build_cost(card.kind.key)
    if not game.unlocked(card.kind.key) then
        card.cost.Value = lang.text(51)
        card.cost.Color = widgets.GREY
        card.image.Color = CS.Color(0.7, 0.68, 0.64, 1)
        return
    end
    local affordable = game.can_afford(cost)
    card.cost.Value = numbers.short(cost)
    card.cost.Color = affordable and widgets.INK or widgets.RED
    card.image.Color = affordable and widgets.PAPER or CS.Color(0.85, 0.8, 0.72, 1)
end

function build_menu.refresh()
    if not parts.root then return end
    for _, card in ipairs(parts.cards) do refresh_card(card) end
end

function build_menu.is_open() return parts.root ~= nil and parts.root.ActiveSelf end

function build_menu.card(key)
    for _, card in ipairs(parts.cards or {}) do
        if card.kind.key == key then return card.go end
    end
end

local function make_card(content, kind, index, on_choose)
    -- The snapping list centres a card's pivot in the view.
    local go = widgets.rect(content, "Card_" .. kind.key, { 0, 0.5 }, { CARD_W, CARD_H },
        { VIEW_W / 2 + (index - 1) * (CARD_W + GAP), 0 })
    go.Transform.Pivot = V2(0.5, 0.5)
    local card = { go = go, kind = kind }
    card.image = widgets.image(go, widgets.PAPER)
    go:AddComponent(CS.Button).OnClick:AddListener(function() on_choose(kind) end)
    local picture = widgets.image(widgets.rect(go, "Picture", { 0.5, 1 }, { 60, 60 }, { 0, -4 }), widgets.WHITE, art.sprite(kind.key))
    picture.RaycastTarget = false
    widgets.label(go, "Name", lang.text(kind.name), 18, widgets.INK, { 0.5, 1 }, { CARD_W - 8, 22 }, { 0, -64 })
    widgets.label(go, "Income", lang.text(38, numbers.short(economy.income(kind.key, 1))), 15, widgets.GREEN, { 0.5, 1 }, { CARD_W - 8, 18 }, { 0, -86 })
    local coin = widgets.image(widgets.rect(go, "Coin", { 0.5, 0 }, { 18, 18 }, { -50, 6 }), widgets.WHITE, art.sprite("coin"))
    coin.RaycastTarget = false
    card.cost = widgets.label(go, "Cost", "", 17, widgets.INK, { 0.5, 0 }, { CARD_W - 40, 22 }, { 8, 4 })
    refresh_card(card)
    return card
end

-- Builds the menu (hidden) on canvas; on_choose(kind) gets the chosen kind, on_close() the close button.
function build_menu.build(canvas, on_choose, on_close)
    local root = widgets.panel(canvas, "BuildMenu", CS.Color(0.35, 0.24, 0.14, 1), { 0.5, 0 }, { 960, 186 }, { 0, 0 })
    parts = { root = root.GameObject, cards = {} }
    widgets.label(root.GameObject, "Title", lang.text(2), 24, widgets.WHITE, { 0, 1 }, { 300, 32 }, { 16, -2 }, CS.TextAnchor.MiddleLeft)
    local close = widgets.button(root.GameObject, "Close", "X", widgets.RED, { 1, 1 }, { 40, 32 }, { -8, -4 }, on_close)
    parts.close = close.GameObject

    local view = widgets.rect(root.GameObject, "List", { 0.5, 0 }, { VIEW_W, CARD_H + 8 }, { 0, 8 })
    widgets.image(view, CS.Color(0, 0, 0, 0.15))
    view:AddComponent(CS.RectMask2D)
    local content = widgets.rect(view, "Content", { 0, 0.5 }, { VIEW_W - CARD_W + #economy.KINDS * (CARD_W + GAP), CARD_H }, { 0, 0 })
    for i, kind in ipairs(economy.KINDS) do
        parts.cards[i] = make_card(content, kind, i, on_choose)
    end
    local scroll = view:AddComponent(CS.ScrollRect)
    scroll.Content = content.Transform
    scroll.Viewport = view.Transform
    scroll.Horizontal = true
    scroll.Vertical = false
    -- A notch of the mouse wheel (40 units at sensitivity 1) moves the list by one card.
    scroll.ScrollSensitivity = (CARD_W + GAP) / 40
    local snap = view:AddComponent(CS.ScrollSnap)
    snap.mType = 1 -- the item nearest the centre wins
    snap.mZoom = false
    parts.view = view
    root.GameObject:SetActive(false)
end

function build_menu.open()
    if not parts.root then return end
    build_menu.refresh()
    parts.root:SetActive(true)
end

function build_menu.close()
    if parts.root then parts.root:SetActive(false) end
end

-- A live reload keeps the menu on screen.
function build_menu._kept() return { parts = parts } end

function build_menu.on_reload(old)
    local kept = old._kept()
    parts = kept.parts
end

return build_menu
