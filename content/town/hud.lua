-- The always-visible interface: the treasury (abbreviated; a tap shows every digit), the income and
-- its boost, the buttons of the game's panels, a line for short notices and the server's state.
local game = require 'town.game'
local lang = require 'town.lang'
local numbers = require 'town.numbers'
local widgets = require 'town.widgets'
local art = require 'town.art'
local economy = require 'town.economy'

local hud = {}

local V2 = CS.Vector2
local parts = {}
local show_full = false
local toast_left = 0
local server = {}

-- The server's state in the current language: "connecting", online ("connected", with today's
-- notice when there is one) or offline.
local function server_line()
    if not server.state then return "" end
    local online = server.state == "connected"
    local word = online and lang.text(32) or (server.state == "connecting" and "..." or lang.text(33))
    return lang.text(40, word) .. (online and server.notice and (" | " .. lang.text(41, server.notice)) or "")
end

-- The next milestone: the town value to reach and the kinds it opens.
local function goal_line()
    local goal = game.next_milestone()
    if not goal then return lang.text(49) end
    local names = {}
    for _, key in ipairs(goal.kinds) do names[#names + 1] = lang.text(economy.BY_KEY[key].name) end
    return lang.text(48, numbers.short(goal.value), table.concat(names, ", "))
end

function hud.refresh()
    if not parts.treasury then return end
    parts.goal.Value = goal_line()
    local treasury = game.state.treasury
    parts.treasury.Value = show_full and numbers.full(treasury) or numbers.short(treasury)
    parts.treasury.FontSize = show_full and math.max(14, 34 - #tostring(treasury) // 3) or 34
    parts.income.Value = lang.text(38, numbers.short(game.paid_income()))
    local boost = game.state.boost_left
    parts.boost.Value = boost > 0 and lang.text(20, numbers.clock(boost)) or ""
    parts.advert_label.Value = boost > 0 and numbers.clock(boost) or lang.text(43)
end

function hud.toast(text)
    if not parts.toast then return end
    parts.toast.Value = text
    parts.toast_box.GameObject:SetActive(true)
    toast_left = 2.5
end

function hud.server(state, notice)
    server = { state = state, notice = notice }
    if parts.server then parts.server.Value = server_line() end
end

local function icon_button(canvas, name, sprite, position, on_click)
    local go = widgets.rect(canvas, name, { 1, 1 }, { 64, 64 }, position)
    widgets.image(go, widgets.WHITE).Color = CS.Color(0.2, 0.14, 0.08, 0.55)
    go:AddComponent(CS.Button).OnClick:AddListener(on_click)
    local picture = widgets.image(widgets.rect(go, "Icon", { 0.5, 0.5 }, { 48, 48 }, { 0, 0 }), widgets.WHITE, art.sprite(sprite))
    picture.RaycastTarget = false
    return go
end

-- Builds the HUD on its own canvas; actions names the callbacks of its buttons.
function hud.build(actions)
    local canvas = widgets.canvas("HudCanvas", 40)
    parts = { canvas = canvas }

    local bar = widgets.panel(canvas, "TreasuryBar", CS.Color(0.2, 0.14, 0.08, 0.7), { 0, 1 }, { 360, 74 }, { 8, -8 })
    local coin = widgets.image(widgets.rect(bar.GameObject, "Coin", { 0, 0.5 }, { 52, 52 }, { 10, 0 }), widgets.WHITE, art.sprite("coin"))
    coin.RaycastTarget = false
    parts.coin = coin.Transform
    local treasury_go = widgets.rect(bar.GameObject, "Treasury", { 0, 1 }, { 290, 46 }, { 66, -2 })
    treasury_go:AddComponent(CS.Image).Color = CS.Color(0, 0, 0, 0)
    treasury_go:AddComponent(CS.Button).OnClick:AddListener(function()
        show_full = not show_full
        hud.refresh()
    end)
    parts.treasury = widgets.label(treasury_go, "Value", "", 34, widgets.GOLD, { 0, 0.5 }, { 290, 46 }, { 0, 0 }, CS.TextAnchor.MiddleLeft)
    parts.income = widgets.label(bar.GameObject, "Income", "", 20, widgets.WHITE, { 0, 0 }, { 150, 26 }, { 66, 2 }, CS.TextAnchor.MiddleLeft)
    parts.boost = widgets.label(bar.GameObject, "Boost", "", 18, CS.Color(1, 0.85, 0.4, 1), { 0, 0 }, { 140, 26 }, { 214, 2 }, CS.TextAnchor.MiddleLeft)
    -- The counter reads from its coin in every language.
    for _, name in ipairs({ "treasury", "income", "boost" }) do parts[name].Alignment = CS.TextAnchor.MiddleLeft end

    local goal = widgets.panel(canvas, "Goal", CS.Color(0.2, 0.14, 0.08, 0.6), { 0, 1 }, { 430, 28 }, { 8, -86 })
    parts.goal = widgets.label(goal.GameObject, "Text", "", 16, widgets.WHITE, { 0, 0.5 }, { 414, 28 }, { 8, 0 }, CS.TextAnchor.MiddleLeft)

    parts.settings = icon_button(canvas, "SettingsButton", "gear", { -8, -8 }, actions.settings)
    parts.leaderboard = icon_button(canvas, "LeaderboardButton", "trophy", { -80, -8 }, actions.leaderboard)
    parts.wheel = icon_button(canvas, "WheelButton", "wheel", { -152, -8 }, actions.wheel)
    parts.advert = icon_button(canvas, "AdvertButton", "film", { -224, -8 }, actions.advert)
    parts.advert_label = widgets.label(parts.advert, "Label", "", 14, widgets.WHITE, { 0.5, 0 }, { 64, 18 }, { 0, 0 })

    local build_button = widgets.button(canvas, "BuildButton", lang.text(2), widgets.GREEN, { 0.5, 0 }, { 180, 64 }, { -100, 12 }, actions.build, 28)
    parts.build = build_button.GameObject
    local collect_button = widgets.button(canvas, "CollectButton", lang.text(4), widgets.GOLD, { 0.5, 0 }, { 180, 64 }, { 100, 12 }, function()
        actions.collect()
    end, 28)
    parts.collect = collect_button.GameObject

    -- Notices show over every dialog, the wheel and the tutorial.
    parts.toast_canvas = widgets.canvas("ToastCanvas", 85)
    parts.toast_box = widgets.panel(parts.toast_canvas, "Toast", CS.Color(0.15, 0.1, 0.05, 0.8), { 0.5, 1 }, { 460, 40 }, { 0, -96 })
    parts.toast = widgets.label(parts.toast_box.GameObject, "Text", "", 22, widgets.WHITE, { 0.5, 0.5 }, { 450, 40 }, { 0, 0 })
    parts.toast_box.GameObject:SetActive(false)
    parts.server = widgets.label(canvas, "Server", server_line(), 14, CS.Color(1, 1, 1, 0.85), { 1, 0 }, { 420, 22 }, { -8, 4 }, CS.TextAnchor.MiddleRight)
    hud.refresh()
    return hud
end

function hud.part(name) return parts[name] end

function hud.update(dt)
    if toast_left > 0 then
        toast_left = toast_left - dt
        if toast_left <= 0 and parts.toast_box then parts.toast_box.GameObject:SetActive(false) end
    end
end

function hud.destroy()
    widgets.destroy(parts.canvas)
    widgets.destroy(parts.toast_canvas)
    parts = {}
end

-- A live reload keeps the interface on screen.
function hud._kept() return { parts = parts, show_full = show_full, toast_left = toast_left, server = server } end

function hud.on_reload(old)
    local kept = old._kept()
    parts, show_full, toast_left, server = kept.parts, kept.show_full, kept.toast_left, kept.server
end

return hud
