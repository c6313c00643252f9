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

_GAME_ID = "demo"
_GAME_CHANNEL = "desktop"
