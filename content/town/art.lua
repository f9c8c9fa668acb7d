-- The interface art of the UI bundle "ui/town": every sprite of its TownArt prefab, by name.
local art = { sprites = {} }

local on_ready

function town_art_loaded(prefab)
    if not prefab then return end
    local root = prefab.Transform
    for i = 0, root.ChildCount - 1 do
        local child = root:GetChild(i)
        art.sprites[child.Name] = child.GameObject:GetComponent(CS.Image).Sprite
    end
    CS.GameObject.Destroy(prefab)
    if on_ready then on_ready() end
end

-- Loads the sprites (the UI manifest must be loaded) and calls ready() once they are here.
function art.load(ready)
    on_ready = ready
    CS.ResourceWaper.Instantiate("ui/town.ab", "TownArt", "town_art_loaded", "")
end

function art.sprite(name) return art.sprites[name] end

-- A live reload keeps its sprites.
function art._kept() return { on_ready = on_ready } end

function art.on_reload(old)
    local kept = old._kept()
    on_ready = kept.on_ready
    art.sprites = old.sprites
end

return art
