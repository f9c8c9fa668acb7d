-- Entry module of the sample game: a small town treasury that earns coins over time and on clicks.
-- It composes the sample's modules; the town scene and the screen come from bundles (town.bundles).
local bundles = require 'town.bundles'
local treasury = require 'town.treasury'
local net = require 'town.net'
local services = require 'town.services'
local world = require 'town.world'
require 'town.effects'
local menus = require 'town.menus'

local start_canvas = CS.GameObject.Find("StartCanvas")
if start_canvas then start_canvas:SetActive(false) end

bundles.load(function(screen)
    world.start()
    treasury.start(screen)
    menus.start(screen, treasury)
    services.start(treasury)
    local server_state, server_message = "-", ""
    net.start(function(state, detail)
        if state == "message" then server_message = detail else server_state = state .. " " .. (detail or "") end
        treasury.show_server("Server: " .. server_state .. (server_message ~= "" and (" | " .. server_message) or ""))
    end)
end)

function update_lua(dt)
    world.update(dt)
    treasury.update(dt)
    menus.update(dt)
    services.update(dt)
end

function lateupdate_lua(dt)
end

function onapplicationfocus_lua(focused)
    treasury.focus(focused)
end

function onapplicationpause_lua(paused)
end
