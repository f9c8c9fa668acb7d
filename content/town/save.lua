-- The town's save file in the writable data folder. A save is written whole to a temporary file
-- and then renamed over the old one, so a crash leaves either the old or the new save. A file that
-- cannot be read back as a town is moved aside (never deleted) and reported.
local json = require 'rapidjson'
local economy = require 'town.economy'

local N = CS.ComputeStringInt

local save = {}

save.FILE = "town_save.json"
save.VERSION = 1

local GRID_LIMIT = 1024

local function to_record(state)
    local buildings = {}
    for i, b in ipairs(state.buildings) do
        buildings[i] = { id = b.id, kind = b.kind, level = b.level, x = b.x, y = b.y }
    end
    return {
        version = save.VERSION,
        treasury = tostring(state.treasury),
        buildings = json.array(buildings),
        next_id = state.next_id,
        play_ms = state.play_ms,
        seconds = state.seconds,
        boost_left = state.boost_left,
        wheel_day = state.wheel_day,
        tutorial = state.tutorial,
        language = state.language,
        saved_at = state.saved_at,
        account = state.account,
        milestone = state.milestone,
        name = state.name,
    }
end

local function integer(value, low, high)
    local n = math.tointeger(value)
    return n ~= nil and n >= low and n <= high and n or nil
end

-- The state a decoded record stands for, or nil and what is wrong with it.
local function from_record(r)
    if type(r) ~= "table" then return nil, "not a JSON object" end
    if r.version ~= save.VERSION then return nil, "unknown version " .. tostring(r.version) end
    if type(r.treasury) ~= "string" or not r.treasury:match("^%d+$") or #r.treasury > 100000 then
        return nil, "treasury is not a count of coins"
    end
    local state = {
        treasury = N(r.treasury),
        buildings = {},
        next_id = integer(r.next_id, 1, math.maxinteger),
        play_ms = integer(r.play_ms, 0, 999),
        seconds = integer(r.seconds, 0, math.maxinteger),
        boost_left = integer(r.boost_left, 0, 10 ^ 9),
        wheel_day = integer(r.wheel_day, -1, math.maxinteger),
        tutorial = integer(r.tutorial, 0, 99),
        saved_at = integer(r.saved_at, 0, math.maxinteger),
        language = type(r.language) == "string" and r.language or nil,
        account = type(r.account) == "string" and r.account:match("^[%w_]+$") and #r.account <= 32 and r.account or nil,
        name = type(r.name) == "string" and #r.name <= 40 and r.name or nil,
        milestone = r.milestone == nil and 0 or integer(r.milestone, 0, #economy.MILESTONES),
    }
    if state.milestone == nil then return nil, "milestone is out of range" end
    for _, field in ipairs({ "next_id", "play_ms", "seconds", "boost_left", "wheel_day", "tutorial", "saved_at" }) do
        if state[field] == nil then return nil, field .. " is missing or out of range" end
    end
    if type(r.buildings) ~= "table" then return nil, "buildings is not a list" end
    local ids = {}
    for i, b in ipairs(r.buildings) do
        local kind = type(b) == "table" and economy.BY_KEY[b.kind]
        local entry = kind and {
            id = integer(b.id, 1, state.next_id - 1),
            kind = b.kind,
            level = integer(b.level, 1, economy.MAX_LEVEL),
            x = integer(b.x, 0, GRID_LIMIT),
            y = integer(b.y, 0, GRID_LIMIT),
        }
        if not (entry and entry.id and entry.level and entry.x and entry.y) or ids[entry.id] then
            return nil, "building " .. i .. " is not a building of the town"
        end
        ids[entry.id] = true
        state.buildings[i] = entry
    end
    return state
end

local function read_all(name)
    local file = io.open(name, "rb")
    if not file then return nil end
    local text = file:read("a")
    file:close()
    return text
end

function save.encode(state) return json.encode(to_record(state)) end

-- Decodes a save's text: the state, or nil and why it is not one.
function save.decode(text)
    local ok, record = pcall(json.decode, text)
    if not ok or record == nil then return nil, "not JSON" end
    return from_record(record)
end

-- Writes the state; returns true, or false and the reason.
function save.write(state, name)
    name = name or save.FILE
    local temp = name .. ".tmp"
    local file, err = io.open(temp, "wb")
    if not file then return false, err end
    local ok, write_err = file:write(save.encode(state))
    local flushed = ok and file:flush()
    file:close()
    if not (ok and flushed) then
        os.remove(temp)
        return false, write_err or "cannot write " .. temp
    end
    local renamed, rename_err = os.rename(temp, name)
    if not renamed then return false, rename_err end
    return true
end

-- Reads the saved town. Returns the state; or nil when there is none; or nil, the reason and the
-- name the damaged file was moved to.
function save.read(name)
    name = name or save.FILE
    local text = read_all(name)
    if text == nil then return nil end
    local state, why = save.decode(text)
    if state then return state end
    local aside = string.format("%s.damaged-%d", name, os.time())
    local n = 1
    while read_all(aside) do
        n = n + 1
        aside = string.format("%s.damaged-%d-%d", name, os.time(), n)
    end
    os.rename(name, aside)
    return nil, why, aside
end

return save
