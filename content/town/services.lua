-- The game's platform services: the rewarded advert, the promotion slot that shows another game
-- with its video, the leaderboard of town value and the treasury-full notification.
local widgets = require 'town.widgets'

local services = {}

local LEADERBOARD = "town_value"
local TREASURY_FULL = 1

local promo_node, promo_shown, promo_wait = nil, nil, 0
local advert = {}
local leaderboard_reply

-- The advertising bridge calls these by their dotted names, one event a frame.
town_services = {}

function town_services.on_reward(placement)
    local done = advert.on_reward
    advert = {}
    if done then done() end
end

function town_services.on_close(placement) end

function town_services.on_error(placement)
    local failed = advert.on_fail
    advert = {}
    if failed then failed() end
end

function town_services.on_click(placement) end

function town_leaderboard_scores(json)
    if leaderboard_reply then leaderboard_reply(json) end
end

-- Shows a rewarded advert; on_reward() runs once it was watched, on_fail() when none can be shown.
function services.watch_advert(on_reward, on_fail)
    if not CS.XIronWaper.isReadyVideo() then
        on_fail()
        return
    end
    advert = { on_reward = on_reward, on_fail = on_fail }
    CS.XIronWaper.showVideo("town_boost", "town_services.on_reward", "town_services.on_close",
        "town_services.on_error", "town_services.on_click")
end

-- Fills slot (a rectangle) with the promotion's button, video, title and description once the
-- promotion service has an advert ready; shown() says whether the slot is still on screen.
function services.promotion_slot(slot, shown)
    local node = widgets.rect(slot, "MoreGameNode", { 0.5, 0.5 }, { 300, 176 }, { 0, 0 })
    node:AddComponent(CS.Image).Color = CS.Color(0.11, 0.17, 0.23, 1)
    node:AddComponent(CS.Button)
    local video = widgets.rect(node, "VideoPlayer", { 0.5, 1 }, { 280, 112 }, { 0, -6 })
    video:AddComponent(CS.RawImage).RaycastTarget = false
    video:AddComponent(CS.VideoPlayer)
    widgets.label(node, "Title", "", 20, widgets.WHITE, { 0.5, 0 }, { 280, 28 }, { 0, 28 })
    widgets.label(node, "Description", "", 12, widgets.WHITE, { 0.5, 0 }, { 280, 24 }, { 0, 4 })
    node:SetActive(false)
    promo_node, promo_shown, promo_wait = node, shown, 0
end

-- A town value as a leaderboard score (a 32-bit number): its digit count and its first three digits,
-- which orders values the way the numbers themselves are ordered.
function services.score_of(value)
    local digits = tostring(value)
    if #digits < 3 then return math.tointeger(digits) end
    return (#digits - 1) * 1000 + math.tointeger(digits:sub(1, 3))
end

-- The digit text a score stands for (its first three digits, then zeros).
function services.value_of(score)
    if score < 1000 then return tostring(score) end
    local lead = tostring(score % 1000)
    return lead .. string.rep("0", score // 1000 + 1 - #lead)
end

function services.report_value(value)
    CS.XLeaderboardWaper.doLeaderboard("score", LEADERBOARD, services.score_of(value), "")
end

-- Asks for the leaderboard; reply(json) gets the platform's list of scores.
function services.load_leaderboard(reply)
    leaderboard_reply = reply
    CS.XLeaderboardWaper.doLeaderboard("leaderboard", LEADERBOARD, 0, "town_leaderboard_scores")
end

-- While the game is away: the player hears when the treasury would be full, `seconds` from now.
function services.notify_treasury_full(seconds, title, text)
    CS.XPushWaper.cancelNotification(TREASURY_FULL)
    CS.XPushWaper.SendNotification(TREASURY_FULL, math.floor(seconds * 1000), title, text)
end

function services.cancel_notifications()
    CS.XPushWaper.cancelNotification(TREASURY_FULL)
end

function services.start()
    CS.XIronWaper.initXAd("")
    pcall(CS.XGoogleGameWaper.authenticateGoogle, function() end)
end

-- Shows the promotion in its slot once an advert is ready, looking once a second.
function services.update(dt)
    if not (promo_node and promo_shown()) or promo_node.ActiveSelf then return end
    promo_wait = promo_wait - dt
    if promo_wait > 0 then return end
    promo_wait = 1
    if CS.XMoreGameWaper.isMoregameReady() then CS.XMoreGameWaper.showInNode(promo_node) end
end

-- A live reload keeps the promotion slot, an advert under way and a leaderboard asked for.
function services._kept() return { promo_node = promo_node, promo_shown = promo_shown, promo_wait = promo_wait, advert = advert, leaderboard_reply = leaderboard_reply } end

function services.on_reload(old)
    local kept = old._kept()
    promo_node, promo_shown, promo_wait, advert, leaderboard_reply = kept.promo_node, kept.promo_shown, kept.promo_wait, kept.advert, kept.leaderboard_reply
end

return services
