-- Entry module of the sample game, Brass Canyon: an idle town builder. It composes the game's
-- modules: the bundles bring the town scene and the interface art, town.play runs the session and
-- town.net keeps the game server informed when it can be reached.
local bundles = require 'town.bundles'
local art = require 'town.art'
local play = require 'town.play'
local net = require 'town.net'
local game = require 'town.game'

local start_canvas = CS.GameObject.Find("StartCanvas")
if start_canvas then start_canvas:SetActive(false) end

local started = false
local connection, notice

local function server_line(state, detail)
    if state == "notice" then
        notice = detail
        state = "connected"
    elseif state == "message" then
        print("[town] the game server keeps " .. detail)
        return
    end
    play.server_state(state, notice)
end

bundles.load(function()
    art.load(function()
        play.start(rawget(_G, "_DEBUG_TOWN") == true)
        started = true
        connection = net.start(server_line, function() return game.state end)
    end)
end)

function update_lua(dt)
    if started then play.update(dt) end
    if connection then connection.update(dt) end
end

function lateupdate_lua(dt)
end

function onapplicationfocus_lua(focused)
end

function onapplicationpause_lua(paused)
    if started then play.pause(paused) end
    if paused and connection then connection.save_now() end
end
