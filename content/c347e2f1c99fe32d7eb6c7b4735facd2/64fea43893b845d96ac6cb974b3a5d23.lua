-- Entry module of the sample game: a small town treasury that earns coins over time and on clicks.
local ui = require 'town.ui'

local start_canvas = CS.GameObject.Find("StartCanvas")
if start_canvas then start_canvas:SetActive(false) end

local sand = CS.Color(0.91, 0.79, 0.56, 1)
local brown = CS.Color(0.35, 0.2, 0.1, 1)
local canvas = ui.canvas("TownCanvas", 20)
ui.panel(canvas, "Ground", sand, { 0.5, 0.5 }, { 960, 540 }, { 0, 0 })
ui.text(canvas, "Title", "Brass Canyon", 56, brown, { 0.5, 1 }, { 900, 80 }, { 0, -40 })
local coins_text = ui.text(canvas, "Coins", "Coins: 0", 36, brown, { 0.5, 0.5 }, { 600, 60 }, { 0, 60 })
local rate_text = ui.text(canvas, "Rate", "", 22, brown, { 0.5, 0.5 }, { 600, 40 }, { 0, 10 })

local coins, rate, level = 0, 1, 1
local upgrade_cost = 25

local function refresh()
    coins_text.Value = string.format("Coins: %d", math.floor(coins))
    rate_text.Value = string.format("Workshop level %d, %d coins a second, next level %d", level, rate, upgrade_cost)
end

local _, collect_image = ui.button(canvas, "Collect", "Collect +10", CS.Color(0.2, 0.45, 0.3, 1),
    { 0.5, 0.5 }, { 240, 64 }, { -140, -80 }, function()
        coins = coins + 10
        refresh()
    end)

ui.button(canvas, "Upgrade", "Upgrade", CS.Color(0.55, 0.3, 0.15, 1),
    { 0.5, 0.5 }, { 240, 64 }, { 140, -80 }, function()
        if coins >= upgrade_cost then
            coins = coins - upgrade_cost
            level = level + 1
            rate = rate * 2
            upgrade_cost = upgrade_cost * 3
            refresh()
        end
    end)

refresh()

local server_text = ui.text(canvas, "Server", "Server: -", 20, brown, { 0.5, 0.5 }, { 900, 40 }, { 0, -170 })
local server_state, server_message = "-", ""
require 'town.net'.start(function(state, detail)
    if state == "message" then server_message = detail else server_state = state .. " " .. (detail or "") end
    server_text.Value = "Server: " .. server_state .. (server_message ~= "" and (" | " .. server_message) or "")
end)

function update_lua(dt)
    coins = coins + rate * dt
    refresh()
end

function lateupdate_lua(dt)
end

function onapplicationfocus_lua(focused)
    collect_image.Color = focused and CS.Color(0.2, 0.45, 0.3, 1) or CS.Color(0.4, 0.4, 0.4, 1)
end

function onapplicationpause_lua(paused)
end
