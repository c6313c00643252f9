-- The game's state in one table, and the profile kept on this device (account name and secret, language, the levels
-- known to be open and the results not yet sent), so that an offline start plays what it has and loses nothing.
local rapidjson = require "rapidjson"

local state = {
    HISTORY_MAX = 1000,

    screen = "boot",        -- boot, lobby, level, results
    online = false,
    account = nil,          -- the account name this device logs in with
    secret = nil,           -- the account's secret, which the server gave when it made the account
    nickname = nil,
    gold = "0",             -- decimal text: it grows past 64 bits
    unlocked = { 1 },       -- ascending level numbers
    best = {},              -- level -> best score
    wheel_ready = false,
    adverts_left = 0,
    pending = {},           -- level results made offline, oldest first
    history = {},           -- the levels finished on this device, oldest first: { level, score, time }
    language = "en",
    tutorial_done = false,  -- the first level's tutorial was followed once
    notice = "",            -- the last line shown in the status bar
    picked = 1,             -- the level card in the middle of the picker
    show_fps = false,       -- the frame-rate counter on the level camera (F3)
    level = nil,            -- the level being played (see demo.level)
    last_result = nil,      -- the last finished level's result and the server's reward
    leaderboard = nil,      -- the last leaderboard received
    last_prize = nil,       -- the last wheel prize
    last_advert = nil,      -- the last advert reward
}

local function profilePath()
    return CS.Engine.Application.PersistentDataPath .. "/demo_profile.json"
end

-- An account name the server accepts: letters and digits of the device's identifier.
local function deviceAccount()
    local id = (CS.Engine.Application.DeviceUniqueIdentifier or ""):gsub("[^%w]", "")
    if id == "" then id = tostring(os.time()) end
    return "p" .. id:sub(1, 24)
end

function state.load_profile()
    local f = io.open(profilePath(), "rb")
    local saved
    if f then
        local text = f:read("a")
        f:close()
        local ok, decoded = pcall(rapidjson.decode, text)
        if ok and type(decoded) == "table" then
            saved = decoded
        else
            CS.XDebug.LogWarning("demo: the profile " .. profilePath() .. " is not readable; starting a new one")
            os.rename(profilePath(), profilePath() .. ".damaged")
        end
    end
    saved = saved or {}
    state.account = saved.account or deviceAccount()
    state.secret = type(saved.secret) == "string" and saved.secret ~= "" and saved.secret or nil
    state.nickname = saved.nickname or ("Player " .. state.account:sub(2, 5))
    state.language = saved.language == "zh" and "zh" or "en"
    if type(saved.unlocked) == "table" and #saved.unlocked > 0 then state.unlocked = saved.unlocked end
    if type(saved.pending) == "table" then state.pending = saved.pending end
    if type(saved.history) == "table" then state.history = saved.history end
    if type(saved.gold) == "string" then state.gold = saved.gold end
    state.tutorial_done = saved.tutorial_done == true
end

function state.save_profile()
    local ok, err = pcall(rapidjson.dump, {
        account = state.account, secret = state.secret, nickname = state.nickname, language = state.language, gold = state.gold,
        tutorial_done = state.tutorial_done,
        unlocked = rapidjson.array(state.unlocked), pending = rapidjson.array(state.pending),
        history = rapidjson.array(state.history),
    }, profilePath())
    if not ok then CS.XDebug.LogWarning("demo: cannot save the profile: " .. tostring(err)) end
end

-- Takes the server's AccountState.
function state.apply_account(account)
    state.nickname = account.nickname
    state.gold = account.gold ~= "" and account.gold or "0"
    local unlocked = {}
    for _, level in ipairs(account.unlocked_levels) do unlocked[#unlocked + 1] = level end
    if #unlocked > 0 then state.unlocked = unlocked end
    state.wheel_ready = account.wheel_ready
    state.adverts_left = account.adverts_left
    state.save_profile()
end

-- A level finished: kept in the match history, the oldest dropped past HISTORY_MAX.
function state.add_history(result)
    state.history[#state.history + 1] = { level = result.level, score = result.score, time = os.time() }
    if #state.history > state.HISTORY_MAX then table.remove(state.history, 1) end
    state.save_profile()
end

function state.is_unlocked(level)
    for _, l in ipairs(state.unlocked) do if l == level then return true end end
    return false
end

-- For the game's tests: the state, read over the console or from a test through the Lua environment.
demo_state = state

return state
