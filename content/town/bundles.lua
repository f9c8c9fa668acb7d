-- Loads the sample's content from its bundles through ResourceWaper: the folder manifests first, then
-- the town scene (with the shared bundle it depends on) becomes the current scene. Completions arrive
-- at the global functions named here.
local bundles = {}

local PLATFORM = "android"
local on_ready, on_progress

function town_bundles_manifest_loaded(name)
    if name == "scene_mf" then
        CS.ResourceWaper.init(PLATFORM, "ui_mf", "town_bundles_manifest_loaded")
    else
        CS.ResourceWaper.InstantiateScene("scene/town", "town", "town_bundles_scene_loaded", on_progress)
    end
end

function town_bundles_scene_loaded()
    if on_ready then on_ready() end
end

-- Calls ready() once the town scene is current and the UI manifest loaded; progress(p) gets the
-- scene's load progress from 0 to 1 every frame while it loads.
function bundles.load(ready, progress)
    on_ready, on_progress = ready, progress
    CS.ResourceWaper.init(PLATFORM, "scene_mf", "town_bundles_manifest_loaded")
end

-- A live reload keeps the loads under way.
function bundles._kept() return { on_ready = on_ready, on_progress = on_progress } end

function bundles.on_reload(old)
    local kept = old._kept()
    on_ready, on_progress = kept.on_ready, kept.on_progress
end

return bundles
