-- The game's dialogs over the town: welcome back, settings (language and the promotion slot), the
-- leaderboard and short messages. One dialog is open at a time.
local economy = require 'town.economy'
local lang = require 'town.lang'
local numbers = require 'town.numbers'
local widgets = require 'town.widgets'
local art = require 'town.art'

local panels = {}

local canvas, open_go

function panels.set_canvas(go) canvas = go end

function panels.close()
    widgets.destroy(open_go)
    open_go = nil
end

function panels.is_open() return open_go ~= nil end

local function dialog(name, title, size)
    panels.close()
    local shade, box = widgets.modal(canvas, name, size)
    open_go = shade
    local header = widgets.panel(box, "Header", CS.Color(0.35, 0.24, 0.14, 1), { 0.5, 1 }, { size[1], 46 }, { 0, 0 })
    widgets.label(header.GameObject, "Title", title, 26, widgets.WHITE, { 0.5, 0.5 }, { size[1] - 100, 44 }, { 0, 0 })
    widgets.button(header.GameObject, "Close", "X", widgets.RED, { 1, 0.5 }, { 40, 36 }, { -5, 0 }, panels.close)
    return box
end

-- Welcome back: what the town earned during an absence of `seconds`, and what its kinds of
-- building earned of it (by_kind, the largest first: { kind, count, coins }).
function panels.welcome(seconds, coins, by_kind)
    local box = dialog("WelcomePanel", lang.text(24), { 480, 340 })
    for i, row in ipairs(by_kind or {}) do
        if i > 3 then break end
        local name = lang.text(economy.BY_KEY[row.kind].name) .. " x" .. row.count
        widgets.label(box, "Kind" .. i, name, 18, widgets.INK, { 0, 1 }, { 260, 24 }, { 40, -172 - (i - 1) * 26 }, CS.TextAnchor.MiddleLeft)
        widgets.label(box, "Earned" .. i, "+" .. numbers.short(row.coins), 18, widgets.GREEN, { 1, 1 }, { 160, 24 }, { -40, -172 - (i - 1) * 26 }, CS.TextAnchor.MiddleRight)
    end
    local hours = seconds // 3600
    local away = hours > 0 and string.format("%dh %02dm", hours, seconds % 3600 // 60) or numbers.clock(seconds)
    widgets.label(box, "Away", lang.text(25, away), 20, widgets.INK, { 0.5, 1 }, { 440, 40 }, { 0, -60 })
    widgets.image(widgets.rect(box, "Coin", { 0.5, 1 }, { 48, 48 }, { -150, -110 }), widgets.WHITE, art.sprite("coin")).RaycastTarget = false
    local amount = widgets.label(box, "Amount", numbers.short(coins), 40, CS.Color(0.75, 0.5, 0.05, 1), { 0.5, 1 }, { 300, 56 }, { 20, -106 })
    amount.RaycastTarget = true
    amount.GameObject:AddComponent(CS.Button).OnClick:AddListener(function()
        amount.Value = numbers.full(coins)
        amount.FontSize = 22
    end)
    widgets.button(box, "Ok", lang.text(36), widgets.GREEN, { 0.5, 0 }, { 180, 56 }, { 0, 20 }, panels.close, 26)
end

-- Settings: the town's name (on_rename draws another), the language choice and the promotion slot,
-- which fill_promotion(node) may fill.
function panels.settings(on_language, fill_promotion, town_name, on_rename)
    local box = dialog("SettingsPanel", lang.text(14), { 520, 450 })
    widgets.label(box, "NameTitle", lang.text(45) .. ": " .. town_name, 22, widgets.INK, { 0, 1 }, { 310, 40 }, { 20, -54 }, CS.TextAnchor.MiddleLeft)
    widgets.button(box, "Rename", lang.text(46), widgets.GREEN, { 1, 1 }, { 150, 40 }, { -20, -54 }, on_rename, 20)
    widgets.label(box, "LanguageTitle", lang.text(15), 22, widgets.INK, { 0, 1 }, { 480, 32 }, { 20, -104 }, CS.TextAnchor.MiddleLeft)
    for i, code in ipairs(lang.LANGUAGES) do
        local chosen = code == lang.current
        local text = code == "ar" and lang.shape(lang.NAMES[code]) or lang.NAMES[code]
        widgets.button(box, "Language_" .. code, text, chosen and widgets.BLUE or widgets.GREY, { 0, 1 },
            { 114, 46 }, { 20 + (i - 1) * 122, -142 }, function() on_language(code) end, 20)
    end
    widgets.label(box, "PromoTitle", lang.text(26), 22, widgets.INK, { 0, 1 }, { 480, 32 }, { 20, -202 }, CS.TextAnchor.MiddleLeft)
    local slot = widgets.rect(box, "MoreGameSlot", { 0.5, 1 }, { 320, 190 }, { 0, -240 })
    widgets.image(slot, CS.Color(0.11, 0.17, 0.23, 0.94))
    local settings = open_go
    if fill_promotion then fill_promotion(slot, function() return open_go == settings end) end
end

-- The leaderboard of town value: rows of { rank, name, value, mine }, and the player's rank among
-- every town when it is known.
function panels.leaderboard(rows, my_rank)
    local box = dialog("LeaderboardPanel", lang.text(22), { 460, 440 })
    local heading = my_rank and my_rank > 0 and (lang.text(23) .. " | " .. lang.text(44, my_rank)) or lang.text(23)
    widgets.label(box, "Heading", heading, 20, widgets.INK, { 0.5, 1 }, { 420, 30 }, { 0, -52 })
    for i, row in ipairs(rows) do
        if i > 8 then break end
        local y = -84 - (i - 1) * 38
        widgets.panel(box, "Row" .. i, row.mine and CS.Color(1, 0.88, 0.55, 1) or CS.Color(0.93, 0.87, 0.75, 1), { 0.5, 1 }, { 420, 34 }, { 0, y })
        widgets.label(box, "Rank" .. i, tostring(row.rank or i), 20, widgets.INK, { 0, 1 }, { 40, 34 }, { 24, y })
        widgets.label(box, "Name" .. i, row.name, 20, widgets.INK, { 0, 1 }, { 200, 34 }, { 70, y }, CS.TextAnchor.MiddleLeft)
        widgets.label(box, "Value" .. i, numbers.short(row.value), 20, widgets.INK, { 1, 1 }, { 150, 34 }, { -24, y }, CS.TextAnchor.MiddleRight)
    end
end

-- A message with an OK button.
function panels.message(title, text)
    local box = dialog("MessagePanel", title, { 480, 220 })
    widgets.label(box, "Text", text, 20, widgets.INK, { 0.5, 1 }, { 440, 90 }, { 0, -56 }).WrapLines = true
    widgets.button(box, "Ok", lang.text(36), widgets.GREEN, { 0.5, 0 }, { 160, 50 }, { 0, 16 }, panels.close, 24)
end

-- A live reload keeps the dialog on screen.
function panels._kept() return { canvas = canvas, open_go = open_go } end

function panels.on_reload(old)
    local kept = old._kept()
    canvas, open_go = kept.canvas, kept.open_go
end

return panels
