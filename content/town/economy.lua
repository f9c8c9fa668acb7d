-- The town's economy as pure formulas over exact big integers (the host's ComputeStringInt): nothing
-- here touches the scene, so tests and the game compute the same amounts.
--
--   income(kind, level)        = income_k * 4^(level-1)               coins a second of one building
--   upgrade_cost(kind, level)  = 3 * cost_k * 41^(level-1) / 10^(level-1)  from level to level + 1
--   build_cost(kind, owned)    = cost_k * 3^owned / 2^owned           the next building of a kind
--   offline gap                = whole seconds away, at most OFFLINE_CAP_SECONDS
-- Divisions truncate. A boosted second pays twice.
local economy = {}

local N = CS.ComputeStringInt

economy.START_TREASURY = "60"
economy.BOOST_SECONDS = 300
economy.OFFLINE_CAP_SECONDS = 4 * 3600
economy.COLLECT_SECONDS = 5
economy.MAX_LEVEL = 200

-- key, text number of the name, base income, base cost, footprint in cells, look
economy.KINDS = {
    { key = "cottage", name = 101, income = "1", cost = "10", size = 1, look = "house" },
    { key = "farm", name = 102, income = "12", cost = "150", size = 2, look = "farm" },
    { key = "bakery", name = 103, income = "170", cost = "2500", size = 1, look = "house" },
    { key = "workshop", name = 104, income = "2300", cost = "40000", size = 2, look = "house" },
    { key = "market", name = 105, income = "31000", cost = "650000", size = 2, look = "market" },
    { key = "mill", name = 106, income = "440000", cost = "11000000", size = 1, look = "tower" },
    { key = "inn", name = 107, income = "6000000", cost = "180000000", size = 2, look = "house" },
    { key = "bank", name = 108, income = "84000000", cost = "3000000000", size = 2, look = "hall" },
    { key = "tower", name = 109, income = "1200000000", cost = "50000000000", size = 1, look = "tower" },
    { key = "castle", name = 110, income = "16000000000", cost = "800000000000", size = 3, look = "hall" },
}
economy.BY_KEY = {}
for i, kind in ipairs(economy.KINDS) do
    kind.index = i
    economy.BY_KEY[kind.key] = kind
end

-- Powers are kept as digit strings: the same exponent is asked for every frame a panel is open.
local powers = {}
local function power(base, exponent)
    local row = powers[base]
    if not row then
        row = { [0] = "1" }
        powers[base] = row
    end
    for e = #row + 1, exponent do row[e] = tostring(N(row[e - 1]) * base) end
    return N(row[exponent])
end

local function kind_of(key)
    local kind = economy.BY_KEY[key]
    if not kind then error("no building kind '" .. tostring(key) .. "'", 3) end
    return kind
end

function economy.income(key, level)
    return N(kind_of(key).income) * power(4, level - 1)
end

function economy.upgrade_cost(key, level)
    return N(kind_of(key).cost) * 3 * power(41, level - 1) / power(10, level - 1)
end

function economy.build_cost(key, owned)
    return N(kind_of(key).cost) * power(3, owned) / power(2, owned)
end

-- The coins a second of a list of buildings ({ kind = key, level = n }, ...).
function economy.town_income(buildings)
    local total = N(0)
    for _, b in ipairs(buildings) do total = total + economy.income(b.kind, b.level) end
    return total
end

-- Seconds of income paid at once (a tap on collect, a wheel prize), counting an income of at least one coin.
function economy.income_for(income, seconds)
    if income < 1 then income = N(1) end
    return income * seconds
end

-- The whole seconds of an absence that earn, given the save's and the current wall-clock time.
function economy.offline_seconds(saved_at, now)
    local gap = math.floor(now) - math.floor(saved_at)
    if gap <= 0 then return 0 end
    return math.min(gap, economy.OFFLINE_CAP_SECONDS)
end

-- Earnings of an absence: seconds of income, boosted while the boost (boost_left seconds) lasts.
function economy.offline_earnings(income, seconds, boost_left)
    local boosted = math.min(seconds, math.max(boost_left or 0, 0))
    return income * seconds + income * boosted
end

-- The town's value on the leaderboard: everything its buildings cost to build and upgrade, plus the treasury.
function economy.town_value(buildings, treasury)
    local value = N(tostring(treasury))
    local owned = {}
    for _, b in ipairs(buildings) do
        local n = owned[b.kind] or 0
        value = value + economy.build_cost(b.kind, n)
        owned[b.kind] = n + 1
        for level = 1, b.level - 1 do value = value + economy.upgrade_cost(b.kind, level) end
    end
    return value
end

-- Milestones of town value, each unlocking building kinds; a kind in none is open from the start.
-- Each threshold lies below the cheapest kind it unlocks, so a town that can pay for one has unlocked it.
economy.MILESTONES = {
    { value = "5000", kinds = { "workshop", "market" } },
    { value = "5000000", kinds = { "mill", "inn" } },
    { value = "2000000000", kinds = { "bank", "tower", "castle" } },
}

-- The milestone (1-based) that unlocks a kind, or nil when it is open from the start.
function economy.milestone_of(key)
    for i, m in ipairs(economy.MILESTONES) do
        for _, k in ipairs(m.kinds) do
            if k == key then return i end
        end
    end
end

-- What each kind of a list of buildings earns in `seconds` away (boosted while boost_left lasts),
-- the largest first: { { kind, count, coins }, ... }.
function economy.offline_by_kind(buildings, seconds, boost_left)
    local by_kind, order = {}, {}
    for _, b in ipairs(buildings) do
        local row = by_kind[b.kind]
        if not row then
            row = { kind = b.kind, count = 0, income = N(0) }
            by_kind[b.kind] = row
            order[#order + 1] = row
        end
        row.count = row.count + 1
        row.income = row.income + economy.income(b.kind, b.level)
    end
    for _, row in ipairs(order) do row.coins = economy.offline_earnings(row.income, seconds, boost_left) end
    table.sort(order, function(a, b) return a.coins > b.coins end)
    return order
end

-- Prizes of the daily wheel, one per sector: seconds of income, or a boost of income.
economy.WHEEL = {
    { seconds = 30 }, { seconds = 60 }, { boost = 120 }, { seconds = 120 },
    { seconds = 45 }, { seconds = 300 }, { boost = 300 }, { seconds = 90 },
}

-- After a live reload the game counts and shows its amounts by the new formulas from its next frame.
function economy.on_reload(old) economy.reloaded = true end

return economy
