-- The town's state and the player's actions on it: the treasury, the buildings, the income boost,
-- the daily wheel and the tutorial's progress. Income is paid once per whole second of play time
-- (counted in milliseconds, so the amounts never depend on how frames fall). Rewards that arrive
-- from the host (the wheel's end, an advert) wait for the next tick and are paid before its
-- seconds. Views subscribe with game.on_change(fn) and hear game.changed(what) after each action.
local economy = require 'town.economy'

local N = CS.ComputeStringInt

local game = {}

local listeners = {}
local pending = {}

function game.on_change(fn) listeners[#listeners + 1] = fn end

function game.listeners() return listeners, pending end

function game.changed(what)
    for _, fn in ipairs(listeners) do fn(what) end
end

function game.new_state()
    return {
        treasury = N(economy.START_TREASURY),
        buildings = {},
        next_id = 1,
        play_ms = 0,
        seconds = 0,
        boost_left = 0,
        wheel_day = -1,
        tutorial = 1,
        language = nil,
        milestone = 0,
        saved_at = os.time(),
    }
end

game.state = game.new_state()

local income = N(0)

-- Counts the town's income again, after a change of its buildings or of the economy's rules.
function game.recount()
    income = economy.town_income(game.state.buildings)
end

-- A live reload keeps the town and those who listen to it, and counts its income by the new rules.
function game.on_reload(old)
    game.state = old.state
    listeners, pending = old.listeners()
    game.recount()
end

function game.reset(state)
    game.state = state or game.new_state()
    game.recount()
    game.changed("all")
end

function game.income() return income end

-- Coins a second right now, the boost included.
function game.paid_income()
    if game.state.boost_left > 0 then return income * 2 end
    return income
end

function game.owned(kind)
    local n = 0
    for _, b in ipairs(game.state.buildings) do
        if b.kind == kind then n = n + 1 end
    end
    return n
end

function game.building(id)
    for _, b in ipairs(game.state.buildings) do
        if b.id == id then return b end
    end
end

function game.build_cost(kind) return economy.build_cost(kind, game.owned(kind)) end

function game.can_afford(cost) return game.state.treasury >= cost end

local function spend(cost)
    if not game.can_afford(cost) then return false end
    game.state.treasury = game.state.treasury - cost
    return true
end

function game.unlocked(kind)
    local milestone = economy.milestone_of(kind)
    return milestone == nil or milestone <= game.state.milestone
end

-- The next milestone to reach, or nil when all are reached.
function game.next_milestone() return economy.MILESTONES[game.state.milestone + 1] end

-- Reaches every milestone the town's value has passed; returns the kinds they unlocked.
function game.check_milestones()
    local unlocked = {}
    local goal = game.next_milestone()
    while goal and game.town_value() >= N(goal.value) do
        game.state.milestone = game.state.milestone + 1
        for _, k in ipairs(goal.kinds) do unlocked[#unlocked + 1] = k end
        goal = game.next_milestone()
    end
    if #unlocked > 0 then game.changed("milestone") end
    return unlocked
end

-- Builds a kind with its corner at cell (x, y); the caller has checked that the cells are free.
function game.build(kind, x, y)
    if not game.unlocked(kind) then return nil, 47 end
    if not spend(game.build_cost(kind)) then return nil, 12 end
    local s = game.state
    local b = { id = s.next_id, kind = kind, level = 1, x = x, y = y }
    s.next_id = s.next_id + 1
    s.buildings[#s.buildings + 1] = b
    game.recount()
    game.changed("build")
    return b
end

function game.upgrade_cost(b) return economy.upgrade_cost(b.kind, b.level) end

function game.upgrade(id)
    local b = game.building(id)
    if not b then return false end
    if b.level >= economy.MAX_LEVEL then return false, 39 end
    if not spend(game.upgrade_cost(b)) then return false, 12 end
    b.level = b.level + 1
    game.recount()
    game.changed("upgrade")
    return true
end

function game.earn(amount)
    game.state.treasury = game.state.treasury + amount
    game.changed("treasury")
end

function game.collect()
    local reward = economy.income_for(game.paid_income(), economy.COLLECT_SECONDS)
    game.earn(reward)
    return reward
end

function game.boost(seconds)
    game.state.boost_left = math.max(game.state.boost_left, 0) + seconds
    game.changed("boost")
end

-- The day number of a wall-clock time, in UTC.
function game.day_of(time) return time // 86400 end

function game.wheel_ready(now) return game.state.wheel_day < game.day_of(now) end

-- Pays the prize of a wheel sector (1-based) once a day; returns the prize, or nil when spun today.
function game.take_wheel_prize(sector, now)
    if not game.wheel_ready(now) then return nil end
    game.state.wheel_day = game.day_of(now)
    local prize = economy.WHEEL[sector]
    if prize.boost then
        game.boost(prize.boost)
        return { boost = prize.boost }
    end
    local coins = economy.income_for(income, prize.seconds)
    game.earn(coins)
    return { coins = coins }
end

-- Runs reward() at the start of the next tick.
function game.reward(reward) pending[#pending + 1] = reward end

-- Pays what waits, then advances play time by dt seconds and pays each whole second that passed;
-- returns how many.
function game.tick(dt)
    local waiting = pending
    pending = {}
    for _, reward in ipairs(waiting) do reward() end
    local s = game.state
    s.play_ms = s.play_ms + math.floor(dt * 1000 + 0.5)
    local paid = 0
    while s.play_ms >= 1000 do
        s.play_ms = s.play_ms - 1000
        s.treasury = s.treasury + game.paid_income()
        if s.boost_left > 0 then s.boost_left = s.boost_left - 1 end
        s.seconds = s.seconds + 1
        paid = paid + 1
    end
    if paid > 0 then game.changed("tick") end
    return paid
end

-- Pays the earnings of an absence since the state was saved; returns the seconds, the coins and
-- what each kind of building earned of them (economy.offline_by_kind).
function game.pay_absence(now)
    local s = game.state
    local seconds = economy.offline_seconds(s.saved_at, now)
    if seconds == 0 then return 0, N(0), {} end
    local coins = economy.offline_earnings(income, seconds, s.boost_left)
    local by_kind = economy.offline_by_kind(s.buildings, seconds, s.boost_left)
    s.boost_left = math.max(0, s.boost_left - seconds)
    s.treasury = s.treasury + coins
    s.saved_at = now
    game.changed("treasury")
    return seconds, coins, by_kind
end

function game.town_value()
    return economy.town_value(game.state.buildings, game.state.treasury)
end

return game
