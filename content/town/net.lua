-- The sample game's connection to its game server (tools/Servers): connect, log in, ask for the
-- town state. Everything the server says reaches the caller through on_state(state, detail) with
-- state "connecting", "connected", "message", "closed" or "error".
local pb = require 'pb'

local net = {}

local LOGIN_REQUEST, LOGIN_RESPONSE, TOWN_REQUEST, TOWN_STATE = 101, 102, 103, 104
local ACCOUNT = "brass_canyon"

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
    return string.format("town level %d, gold %s, %d buildings",
        town.level or 0, town.gold or "0", #(town.buildings or {}))
end

-- Starts the connection; returns a handle whose stop() closes it.
function net.start(on_state)
    local ok, err = load_schema()
    if not ok then
        on_state("error", err)
        return { stop = function() end }
    end

    local host, port = server_address()
    local where = host .. ":" .. port
    local sock = CS.XSocketWaper.createXSocket()
    local closed = false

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
            send(LOGIN_REQUEST, "town.LoginRequest", { account = ACCOUNT, token = "", client_version = 1 })
        end,
        function()
            -- A server-side close is reported twice; the caller hears of it once.
            if closed then return end
            closed = true
            on_state("closed", where)
        end,
        function()
            on_state("error", "no connection to " .. where)
        end)

    sock:set_on_receive(function(id, error_id, body)
        if id == LOGIN_RESPONSE then
            local ok = pcall(pb.decode, "town.LoginResponse", body)
            if not ok or error_id ~= 0 then
                on_state("error", "login refused (" .. error_id .. ")")
                return
            end
            sock:send(TOWN_REQUEST, "")
        elseif id == TOWN_STATE and error_id == 0 then
            local ok, town = pcall(pb.decode, "town.TownState", body)
            if ok then on_state("message", describe_town(town)) end
        end
    end)

    on_state("connecting", where)
    sock:asyc_connection(host, port)
    return { stop = function() sock:closeSocket() end }
end

return net
