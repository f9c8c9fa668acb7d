-- One session of the game: loads the saved town (or starts a new one), pays the absence, builds the
-- town and its interface, answers the buttons, saves every few seconds and on pause and quit.
local economy = require 'town.economy'
local game = require 'town.game'
local save = require 'town.save'
local lang = require 'town.lang'
local numbers = require 'town.numbers'
local widgets = require 'town.widgets'
local hud = require 'town.hud'
local build_menu = require 'town.build_menu'
local building_panel = require 'town.building_panel'
local placement = require 'town.placement'
local panels = require 'town.panels'
local tutorial = require 'town.tutorial'
local services = require 'town.services'
local world = require 'town.world'
local menus = require 'town.menus'
local effects = require 'town.effects'

local play = {}

local SAVE_EVERY = 5

local canvases = {}
local since_save = 0
local dirty = false

function play.save_now()
    game.state.saved_at = os.time()
    local ok, err = save.write(game.state)
    if not ok then print("[town] cannot save: " .. tostring(err)) end
    dirty = false
    return ok
end

local function advance_tutorial(from)
    if game.state.tutorial == from then
        game.state.tutorial = from + 1
        tutorial.show(game.state.tutorial)
    end
end

-- The build and collect buttons give way to the build menu and the placement bar.
local function show_main_buttons(shown)
    hud.part("build"):SetActive(shown)
    hud.part("collect"):SetActive(shown)
end

local function close_menu()
    build_menu.close()
    show_main_buttons(true)
end

local function explain(why)
    if why then hud.toast(lang.text(why)) end
end

local function on_placed(b, why)
    explain(why)
    if b then
        effects.building(world.add_building(b))
        advance_tutorial(3)
        play.save_now()
    elseif not why then
        -- Cancelled: a tutorial that waited for the placement starts over at the build button.
        if game.state.tutorial == 3 then
            game.state.tutorial = 1
            tutorial.show(1)
        end
    end
    show_main_buttons(not placement.active())
end

local function choose_kind(kind)
    if game.state.tutorial == 2 and kind.key ~= "cottage" then return end
    if not game.unlocked(kind.key) then
        hud.toast(lang.text(47, numbers.short(economy.MILESTONES[economy.milestone_of(kind.key)].value)))
        return
    end
    build_menu.close()
    building_panel.close()
    world.select(nil)
    show_main_buttons(false)
    placement.start(kind)
    advance_tutorial(2)
end

local function building_object(b)
    local entry = world.buildings["Building_" .. b.id]
    return entry and entry.go
end

local function open_building(b)
    if placement.active() or tutorial.active() then return end
    close_menu()
    effects.click()
    world.select(b)
    effects.glow(building_object(b))
    building_panel.open(b)
    world.show_beside(b, building_panel.COVER)
end

local function close_building()
    world.select(nil)
    effects.glow(nil)
    building_panel.close()
end

local function on_tap_building(id)
    local b = game.building(id)
    if b then open_building(b) end
end

local function on_tap_ground(x, y)
    if placement.active() then placement.move_to(x, y) else close_building() end
end

-- A tap on the tutorial's mask while it waits for the placement moves the preview there.
local function on_tap_mask(screen)
    if not placement.active() then return end
    local x, y = world.cell_at(screen)
    if x then placement.move_to(x, y) end
end

local function change_language(code)
    lang.set(code)
    game.state.language = code
    close_building()
    play.rebuild_interface()
    play.open_settings()
end

local function rename()
    game.state.name = play.town_name()
    play.save_now()
    play.open_settings()
end

function play.open_settings()
    panels.settings(change_language, services.promotion_slot, game.state.name, rename)
end

local server -- the game server's connection, once there is one

function play.use_server(connection) server = connection end

-- The server ranks every town that saved to it.
local function show_server_leaderboard()
    return server and server.leaderboard(function(entries, my_rank)
        local rows = {}
        for _, e in ipairs(entries) do
            rows[#rows + 1] = { rank = e.rank, name = e.name, value = e.value, mine = e.mine }
        end
        panels.leaderboard(rows, my_rank)
    end)
end

local function show_leaderboard()
    if show_server_leaderboard() then return end
    local mine = game.town_value()
    services.report_value(mine)
    services.load_leaderboard(function(json)
        local rows = {}
        local ok, scores = pcall(require('rapidjson').decode, json)
        if ok and type(scores) == "table" then
            for _, s in ipairs(scores) do
                local score = math.tointeger(tonumber(s.Value))
                if score then rows[#rows + 1] = { name = tostring(s.PlayerID), value = services.value_of(score) } end
            end
        end
        if #rows == 0 then rows[1] = { name = game.state.name, value = tostring(mine), mine = true } end
        panels.leaderboard(rows)
    end)
    if not panels.is_open() then panels.leaderboard({ { name = game.state.name, value = tostring(mine), mine = true } }) end
end

local function watch_advert()
    services.watch_advert(function()
        game.reward(function()
            game.boost(economy.BOOST_SECONDS)
            hud.toast(lang.text(35, numbers.clock(economy.BOOST_SECONDS)))
        end)
    end, function() hud.toast(lang.text(21)) end)
end

local function on_wheel_prize(prize)
    if prize.boost then
        hud.toast(lang.text(35, numbers.clock(prize.boost)))
    else
        hud.toast(lang.text(34, numbers.short(prize.coins)))
    end
    play.save_now()
end

local actions = {
    build = function()
        if placement.active() then return end
        close_building()
        show_main_buttons(false)
        build_menu.open()
        advance_tutorial(1)
    end,
    collect = function()
        local coins = game.collect()
        effects.collect()
        hud.toast("+" .. numbers.short(coins))
        menus.fly(hud.part("collect").Transform.Position, 4)
    end,
    wheel = function()
        panels.close()
        menus.open_wheel()
    end,
    advert = watch_advert,
    leaderboard = show_leaderboard,
    settings = function() play.open_settings() end,
}

local function upgrade(b)
    local ok, why = game.upgrade(b.id)
    effects.click()
    explain(why)
    if ok then world.update_building(b) end
end

-- The interface, built again when the language changes.
function play.rebuild_interface()
    hud.destroy()
    panels.close()
    for _, go in pairs(canvases) do widgets.destroy(go) end
    widgets.right_to_left = lang.right_to_left()
    hud.build(actions)
    canvases = {
        town = widgets.canvas("TownCanvas", 50),
        dialogs = widgets.canvas("DialogCanvas", 70),
        tutorial = widgets.canvas("TutorialCanvas", 80),
    }
    build_menu.build(canvases.town, choose_kind, close_menu)
    building_panel.build(canvases.town, upgrade, close_building)
    placement.build(canvases.town, world, on_placed)
    panels.set_canvas(canvases.dialogs)
    tutorial.build(canvases.tutorial, {
        function() return hud.part("build").Transform end,
        function() local card = build_menu.card("cottage") return card and card.Transform end,
        function() return placement.part("place").Transform end,
    }, on_tap_mask)
    tutorial.show(game.state.tutorial)
    menus.set_target(hud.part("coin"))
end

-- A citizen brought coins to the hall: one flies from there to the counter.
local function on_delivery(position)
    local screen = world.screen_point(position + CS.Vector3(0, 1.5, 0))
    menus.fly(CS.Vector2(screen.X, screen.Y), 1)
    effects.delivery()
end

-- Town names drawn from two halves: "Copperridge", "Sunmesa", ...
local NAME_STARTS = { "Copper", "Brass", "Amber", "Dusty", "Red", "Sun", "Iron", "Cactus", "Silver", "Flint" }
local NAME_ENDS = { "ridge", "field", "gulch", "mesa", "springs", "hollow", "creek", "butte", "rock", "wells" }

function play.town_name()
    return NAME_STARTS[math.random(#NAME_STARTS)] .. NAME_ENDS[math.random(#NAME_ENDS)]
end

local function load_town()
    local state, why, aside = save.read()
    if not state and why then
        print(string.format("[town] the save was damaged (%s); kept as %s; a new town begins", why, tostring(aside)))
    end
    game.reset(state)
    -- The account the game server knows this town by, and the name the leaderboard shows.
    game.state.account = game.state.account or string.format("town_%08x%04x", math.random(0, 0xffffffff), math.random(0, 0xffff))
    game.state.name = game.state.name or play.town_name()
    lang.set(game.state.language or lang.device_language())
    return why
end

function play.start(debug)
    local damaged = load_town()
    world.start(debug, { on_building = on_tap_building, on_ground = on_tap_ground, on_delivery = on_delivery })
    for _, b in ipairs(game.state.buildings) do world.add_building(b) end
    play.rebuild_interface()
    menus.start(hud.part("coin"), on_wheel_prize)
    game.on_change(function(what)
        dirty = true
        hud.refresh()
        building_panel.refresh()
        build_menu.refresh()
        placement.refresh()
    end)
    services.start()
    services.cancel_notifications()
    local seconds, coins, by_kind = game.pay_absence(os.time())
    if damaged then
        panels.message(lang.text(24), lang.text(31))
    elseif seconds > 0 and coins > 0 then
        panels.welcome(seconds, coins, by_kind)
    end
    play.save_now()
end

function play.update(dt)
    if lang.reloaded or economy.reloaded then
        lang.reloaded, economy.reloaded = nil, nil
        game.recount()
        play.rebuild_interface()
    end
    if game.tick(dt) > 0 then
        local unlocked = game.check_milestones()
        if #unlocked > 0 then
            local names = {}
            for _, key in ipairs(unlocked) do names[#names + 1] = lang.text(economy.BY_KEY[key].name) end
            hud.toast(lang.text(50, table.concat(names, ", ")))
        end
    end
    hud.update(dt)
    tutorial.update(game.state.tutorial)
    world.update(dt)
    menus.update(dt)
    effects.update()
    services.update(dt)
    since_save = since_save + dt
    if since_save >= SAVE_EVERY then
        since_save = 0
        play.save_now()
    end
end

-- On pause the town is saved and the treasury-full notice is set for when the absence cap is reached.
function play.pause(paused)
    if paused then
        play.save_now()
        services.notify_treasury_full(economy.OFFLINE_CAP_SECONDS, lang.text(1), lang.text(30))
    else
        services.cancel_notifications()
        local seconds, coins, by_kind = game.pay_absence(os.time())
        if seconds > 0 and coins > 0 then panels.welcome(seconds, coins, by_kind) end
    end
end

function play.server_state(state, notice) hud.server(state, notice) end

-- A live reload keeps the session.
function play._kept() return { canvases = canvases, since_save = since_save, dirty = dirty, server = server } end

function play.on_reload(old)
    local kept = old._kept()
    canvases, since_save, dirty, server = kept.canvases, kept.since_save, kept.dirty, kept.server
end

return play
