-- Entry module of the sample game, Brass Canyon: an idle town builder. It composes the game's
-- modules: the bundles bring the town scene and the interface art, town.play runs the session and
-- town.net keeps the game server informed when it can be reached.
local bundles = require 'town.bundles'
local art = require 'town.art'
local play = require 'town.play'
local net = require 'town.net'
local game = require 'town.game'

local entry = {}

-- The session, which a live reload of this module keeps.
local session = { started = false }

local function server_line(state, detail)
    if state == "notice" then
        session.notice = detail
        state = "connected"
    elseif state == "message" then
        print("[town] the game server keeps " .. detail)
        return
    end
    play.server_state(state, session.notice)
end

local function start()
    local start_canvas = CS.GameObject.Find("StartCanvas")
    if start_canvas then start_canvas:SetActive(false) end
    bundles.load(function()
        art.load(function()
            play.start(rawget(_G, "_DEBUG_TOWN") == true)
            session.started = true
            session.connection = net.start(server_line, function() return game.state end, game.town_value)
            play.use_server(session.connection)
        end)
    end)
end

function update_lua(dt)
    if session.started then play.update(dt) end
    if session.connection then session.connection.update(dt) end
end

function lateupdate_lua(dt)
end

function onapplicationfocus_lua(focused)
end

function onapplicationpause_lua(paused)
    if session.started then play.pause(paused) end
    if paused and session.connection then session.connection.save_now() end
end

function entry._kept() return session end

function entry.on_reload(old) session = old._kept() end

-- A live reload runs this module again while the game is under way (it is still the loaded one):
-- only the first load starts the game.
if package.loaded[...] == nil then start() end

return entry
