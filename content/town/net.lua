-- The sample game's connection to its game server (tools/Servers): connect, log in, save the town
-- there every half minute, and hear the server's notices. Everything the server says reaches the
-- caller through on_state(state, detail) with state "connecting", "connected", "message", "notice",
-- "closed" or "error". The game plays on without the server; a lost connection is tried again.
local pb = require 'pb'

local net = {}

local LOGIN_REQUEST, LOGIN_RESPONSE, TOWN_REQUEST, TOWN_STATE, SAVE_TOWN, NOTICE = 101, 102, 103, 104, 105, 107
local LEADERBOARD_REQUEST, LEADERBOARD = 108, 109
local SAVE_EVERY, RETRY_AFTER = 30, 20
local CLIENT_VERSION = 2
local ACCOUNT = "brass_canyon" -- of a town that has none of its own

-- HotConfig may name another server: _GAME_SERVER = { host = "127.0.0.1", port = 7100 }.
local function server_address()
    local host, port = "127.0.0.1", 7100
    local config = rawget(_G, "_GAME_SERVER")
    if type(config) == "table" then
        if type(config.host) == "string" and config.host ~= "" then host = config.host end
        if math.type(config.port) == "integer" and config.port > 0 and config.port < 65536 then port = config.port end
    end
    return host, port
end

local schema_loaded = false

local function load_schema()
    if schema_loaded then return true end
    local bytes = CS.ProtoWaper.readDescriptor("town.pb")
    if not bytes then return false, "protos/town.pb cannot be read" end
    local ok, pos = pb.load(bytes)
    if not ok then return false, "protos/town.pb cannot be loaded (at byte " .. tostring(pos) .. ")" end
    schema_loaded = true
    return true
end

local function describe_town(town)
    return string.format("%d buildings saved, %s coins", #(town.buildings or {}), town.gold or "0")
end

-- The town as the server keeps it; value (optional) gives its worth as digit text.
local function town_message(state, value)
    local buildings = {}
    for i, b in ipairs(state.buildings) do
        buildings[i] = { id = b.id, kind = b.kind, level = b.level, x = b.x, y = b.y }
    end
    return {
        gold = tostring(state.treasury), level = #buildings, buildings = buildings, name = state.name or "",
        value = value and tostring(value()) or "",
    }
end

-- Connects once as `account`; returns a handle with stop(), save(state), leaderboard(state, reply) and logged_in().
local function connect(on_state, account, value)
    local ok, err = load_schema()
    if not ok then
        on_state("error", err)
        return nil
    end

    local host, port = server_address()
    local where = host .. ":" .. port
    local sock = CS.XSocketWaper.createXSocket()
    local closed, logged_in = false, false
    local leaderboard_reply

    local function send(id, typename, message)
        local ok, body = pcall(pb.encode, typename, message)
        if not ok then
            on_state("error", "cannot encode " .. typename .. ": " .. tostring(body))
            return
        end
        sock:send(id, body)
    end

    sock:set_listener(
        function()
            on_state("connected", where)
            send(LOGIN_REQUEST, "town.LoginRequest", { account = account, token = "", client_version = CLIENT_VERSION })
        end,
        function()
            -- A server-side close is reported twice; the caller hears of it once.
            if closed then return end
            closed = true
            on_state("closed", where)
        end,
        function()
            closed = true
            on_state("error", "no connection to " .. where)
        end)

    sock:set_on_receive(function(id, error_id, body)
        if id == LOGIN_RESPONSE then
            local ok = pcall(pb.decode, "town.LoginResponse", body)
            if not ok or error_id ~= 0 then
                on_state("error", "login refused (" .. error_id .. ")")
                return
            end
            logged_in = true
        elseif id == TOWN_STATE and error_id == 0 then
            local ok, town = pcall(pb.decode, "town.TownState", body)
            if ok then on_state("message", describe_town(town)) end
        elseif id == LEADERBOARD and error_id == 0 then
            local ok, board = pcall(pb.decode, "town.Leaderboard", body)
            local reply = leaderboard_reply
            leaderboard_reply = nil
            if ok and reply then reply(board.entries or {}, board.my_rank or 0) end
        elseif id == NOTICE and error_id == 0 then
            local ok, notice = pcall(pb.decode, "town.ServerNotice", body)
            if ok and type(notice.text) == "string" then on_state("notice", notice.text) end
        end
    end)

    on_state("connecting", where)
    sock:asyc_connection(host, port)
    return {
        stop = function() sock:closeSocket() end,
        closed = function() return closed end,
        logged_in = function() return logged_in and not closed end,
        save = function(state) send(SAVE_TOWN, "town.TownState", town_message(state, value)) end,
        -- reply(entries, my_rank) gets the server's leaderboard, which counts the town as it is now.
        leaderboard = function(state, reply)
            leaderboard_reply = reply
            send(SAVE_TOWN, "town.TownState", town_message(state, value))
            sock:send(LEADERBOARD_REQUEST, "")
        end,
    }
end

-- Keeps a connection to the server while the game runs: saves state() there every SAVE_EVERY
-- seconds once logged in, and connects again RETRY_AFTER seconds after a connection was lost.
-- Returns a handle with update(dt), save_now() and stop().
-- value() (optional) gives the town's worth for the leaderboard.
function net.start(on_state, state, value)
    local function account() return state and state().account or ACCOUNT end
    local link = connect(on_state, account(), value)
    -- The first save goes out as soon as the login is through.
    local since_save, since_loss = SAVE_EVERY, 0
    local handle = {}
    function handle.save_now()
        if link and link.logged_in() then link.save(state()) end
    end
    function handle.update(dt)
        if not link then return end
        if link.closed() then
            since_loss = since_loss + dt
            if since_loss >= RETRY_AFTER then
                since_loss = 0
                link.stop()
                link = connect(on_state, account(), value)
            end
            return
        end
        since_save = since_save + dt
        if since_save >= SAVE_EVERY and link.logged_in() then
            since_save = 0
            link.save(state())
        end
    end
    -- Asks for the leaderboard; false when the server cannot be asked now.
    function handle.leaderboard(reply)
        if not (link and link.logged_in()) then return false end
        link.leaderboard(state(), reply)
        return true
    end
    function handle.stop()
        if link then link.stop() end
        link = nil
    end
    return handle
end

-- A live reload keeps the loaded schema.
function net._kept() return { schema_loaded = schema_loaded } end

function net.on_reload(old)
    local kept = old._kept()
    schema_loaded = kept.schema_loaded
end

return net
