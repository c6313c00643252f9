-- Start-up configuration: always read from the shipped data, never hot-updated.
_h_c_ = {
    h = "127.0.0.1:8720",      -- update server: version list and updated files
    h_m = "127.0.0.1:8720",    -- update server: minimum-version record
    d = "demo",                -- the game's folder on the update server
    u = "http://127.0.0.1:8720/demo/store.html", -- opened for a reinstall
}

_t_s_ = {
    f_id = "--",
    a_to = "--",
    h_id = "--",
    isDebug = true,
}

-- The demo game server (DevServers game --port 9100); the demo logs in to it at start and plays offline without it.
_GAME_SERVER = { host = "127.0.0.1", port = 9100 }

-- The analytics collector (DevServers analytics --port 9200); events wait in the data folder while it is down.
_ANALYTICS_URL = "http://127.0.0.1:9200/events"

-- Development: the daily wheel's reminder comes this many seconds after a spin (remove for the next day, UTC).
_WHEEL_REMINDER_SECONDS = 20

-- Names the game's data folder; _GAME_UID tells this game from another with the same id.
_GAME_ID = "demo"
_GAME_UID = "a52e329172804a14ab515a4a8799bb8a"
_GAME_CHANNEL = "desktop"
