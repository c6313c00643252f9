-- Start-up configuration: read from the shipped data at boot, never hot-updated.
_h_c_ = {
    h = "127.0.0.1:8720",      -- update server: version list and updated files
    h_m = "127.0.0.1:8720",    -- update server: minimum-version record
    d = "mygame",              -- the game's folder on the update server
    u = "http://127.0.0.1:8720/mygame/store.html", -- opened when a reinstall is needed
}

_t_s_ = {
    f_id = "--",
    a_to = "--",
    h_id = "--",
    isDebug = true,
}

-- Names the game's data folder; _GAME_UID, made by content new, tells this game from another with the same id.
_GAME_ID = "mygame"
_GAME_UID = "@GAME_UID@"
_GAME_CHANNEL = "desktop"
