-- Start-up configuration of the sample game, read by the host before anything else runs.

-- Content server: h serves the version list and files, h_m the version record, d is the game's
-- folder on the server, u the store page opened when the application is too old.
_h_c_ = {
    h = "127.0.0.1:8089",
    h_m = "127.0.0.1:8089",
    d = "townhost",
    u = "https://store.invalid/brass-canyon",
}

-- Platform services: "--" leaves a service off. i_id is the advertising app key (the desktop's
-- stand-in shows its adverts in the window); the attribution service stays off.
_t_s_ = {
    f_id = "--",
    i_id = "townhost-sample",
    a_to = "--",
    h_id = "--",
    isDebug = true,
}

_GAME_ID = "brasscanyon"
_GAME_CHANNEL = "desktop"
