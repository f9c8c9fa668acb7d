-- The sample's platform services: a rewarded advert that pays coins into the treasury, and a slot
-- that promotes another game with its video once the promotion service has one ready.
local services = {}

local REWARD = 100
local treasury, ad_button_text, promo_node, promo_wait = nil, nil, nil, 0

local function rect(parent, name, anchor, size, position)
    local go = CS.GameObject(name, CS.RectTransform)
    local r = go.Transform
    r:SetParent(parent.Transform, false)
    r.AnchorMin = CS.Vector2(anchor[1], anchor[2])
    r.AnchorMax = r.AnchorMin
    r.Pivot = r.AnchorMin
    r.SizeDelta = CS.Vector2(size[1], size[2])
    r.AnchoredPosition = CS.Vector2(position[1], position[2])
    return go
end

local function label(parent, name, value, size, anchor, box, position)
    local text = rect(parent, name, anchor, box, position):AddComponent(CS.Text)
    text.Value = value
    text.FontSize = size
    text.Color = CS.Color(1, 1, 1, 1)
    text.Alignment = CS.TextAnchor.MiddleCenter
    text.RaycastTarget = false
    return text
end

-- The advertising bridge calls these by their dotted names, one event a frame.
town_services = {}

function town_services.on_reward(placement)
    treasury.add(REWARD)
    ad_button_text.Value = string.format("+%d coins!", REWARD)
end

function town_services.on_close(placement) end

function town_services.on_error(placement)
    ad_button_text.Value = "No advert right now"
end

function town_services.on_click(placement) end

local function watch_advert()
    if CS.XIronWaper.isReadyVideo() then
        CS.XIronWaper.showVideo("town_bonus", "town_services.on_reward", "town_services.on_close",
            "town_services.on_error", "town_services.on_click")
    else
        ad_button_text.Value = "No advert right now"
    end
end

-- A node in the shape the promotion view fills: a button with a video, a title and a description.
local function promotion_node(canvas)
    local node = rect(canvas, "MoreGameSlot", { 1, 0.5 }, { 200, 180 }, { -12, 10 })
    node:AddComponent(CS.Image).Color = CS.Color(0.11, 0.17, 0.23, 0.94)
    node:AddComponent(CS.Button)
    local video = rect(node, "VideoPlayer", { 0.5, 1 }, { 184, 104 }, { 0, -8 })
    video:AddComponent(CS.RawImage).RaycastTarget = false
    video:AddComponent(CS.VideoPlayer)
    label(node, "Title", "", 20, { 0.5, 0 }, { 184, 28 }, { 0, 34 })
    label(node, "Description", "", 12, { 0.5, 0 }, { 184, 28 }, { 0, 6 })
    node:SetActive(false)
    return node
end

function services.start(town_treasury)
    treasury = town_treasury
    local canvas = CS.GameObject("ServicesCanvas", CS.RectTransform)
    canvas:AddComponent(CS.Canvas).SortingOrder = 30
    local scaler = canvas:AddComponent(CS.CanvasScaler)
    scaler.ReferenceResolution = CS.Vector2(960, 540)
    scaler.MatchWidthOrHeight = 0.5

    local button = rect(canvas, "WatchAdvert", { 0, 1 }, { 196, 56 }, { 12, -12 })
    button:AddComponent(CS.Image).Color = CS.Color(0.55, 0.25, 0.5, 1)
    button:AddComponent(CS.Button).OnClick:AddListener(watch_advert)
    ad_button_text = label(button, "Label", string.format("Watch advert: +%d", REWARD), 22, { 0.5, 0.5 }, { 190, 56 }, { 0, 0 })

    CS.XIronWaper.initXAd("")
    promo_node = promotion_node(canvas)
end

-- Shows the promotion in its slot once an advert is ready, looking once a second.
function services.update(dt)
    if not promo_node or promo_node.ActiveSelf then return end
    promo_wait = promo_wait - dt
    if promo_wait > 0 then return end
    promo_wait = 1
    if CS.XMoreGameWaper.isMoregameReady() then CS.XMoreGameWaper.showInNode(promo_node) end
end

return services
