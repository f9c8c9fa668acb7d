-- The town treasury on the sample screen: coins earned over time and on clicks, and a workshop whose
-- upgrades double the rate.
local treasury = {}

local screen_parts, coins, rate, level, upgrade_cost = nil, 0, 1, 1, 25

local function text(path) return screen_parts:Find(path).GameObject:GetComponent(CS.Text) end

local function refresh()
    if not screen_parts then return end
    text("Coins").Value = string.format("Coins: %d", math.floor(coins))
    text("Rate").Value = string.format("Workshop level %d, %d coins a second, next level %d", level, rate, upgrade_cost)
end

local function on_click(path, action)
    screen_parts:Find(path).GameObject:GetComponent(CS.Button).OnClick:AddListener(function()
        action()
        refresh()
    end)
end

-- Takes over the sample screen (an instance of the UI bundle's SampleScreen prefab).
function treasury.start(screen)
    screen_parts = screen.Transform
    on_click("Collect", function() coins = coins + 10 end)
    on_click("Upgrade", function()
        if coins >= upgrade_cost then
            coins = coins - upgrade_cost
            level = level + 1
            rate = rate * 2
            upgrade_cost = upgrade_cost * 3
        end
    end)
    refresh()
end

function treasury.update(dt)
    if not screen_parts then return end
    coins = coins + rate * dt
    refresh()
end

-- Pays coins in from elsewhere, such as an advert's reward.
function treasury.add(amount)
    coins = coins + amount
    refresh()
end

function treasury.show_server(line)
    if screen_parts then text("Server").Value = line end
end

-- The collect button greys out while the window is not focused.
function treasury.focus(focused)
    if not screen_parts then return end
    screen_parts:Find("Collect").GameObject:GetComponent(CS.Image).Color = focused and CS.Color(0.2, 0.45, 0.3, 1) or CS.Color(0.4, 0.4, 0.4, 1)
end

return treasury
