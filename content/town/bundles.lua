-- Loads the sample's content from its bundles through ResourceWaper: the folder manifests first, then
-- the town scene (with the shared bundle it depends on) becomes the current scene, and the sample screen
-- is instantiated into it. Completions arrive at the global functions named here.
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
    CS.ResourceWaper.Instantiate("ui/sample.ab", "SampleScreen", "town_bundles_screen_made", "")
end

function town_bundles_screen_made(screen)
    if screen and on_ready then on_ready(screen) end
end

-- Calls ready(screen) with the sample screen once the town scene is current; progress(p) gets the
-- scene's load progress from 0 to 1 every frame while it loads.
function bundles.load(ready, progress)
    on_ready, on_progress = ready, progress
    CS.ResourceWaper.init(PLATFORM, "scene_mf", "town_bundles_manifest_loaded")
end

return bundles
