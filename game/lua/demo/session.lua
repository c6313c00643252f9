-- The session with the game server (DevServers game): the framed TCP protocol with game.proto bodies. It logs in
-- when connected, reconnects by itself after the server goes, and sends the level results made while offline.
local pb = require "pb"
local state = require "demo.state"
local texts = require "demo.texts"

local session = {}

local ID = { login = 10, levels = 11, result = 12, leaderboard = 13, wheel = 14, advert = 15 }
session.ID = ID
local REQUEST = { [10] = "game.LoginRequest", [11] = "game.LevelListRequest", [12] = "game.LevelResult",
    [13] = "game.LeaderboardRequest", [14] = "game.WheelSpinRequest", [15] = "game.AdvertBonusRequest" }
local REPLY = { [10] = "game.AccountState", [11] = "game.LevelList", [12] = "game.LevelReward",
    [13] = "game.Leaderboard", [14] = "game.WheelPrize", [15] = "game.AdvertReward" }
local RETRY_SECONDS = 2

local server
local sock
local attempt = 0           -- the connection attempt whose events count; older sockets' events are dropped
local retryIn
local waiting = {}          -- message id -> callbacks waiting for its replies, oldest first
local wasOnline = false
local listeners = {}

local function changed()
    for _, fn in ipairs(listeners) do fn() end
end

local function say(key, ...)
    local notice = texts.get(key, ...)
    if notice == state.notice then return end -- a retry that failed again changes nothing on the screen
    CS.XDebug.Log("demo: " .. notice)
    state.notice = notice
    changed()
end

local function address() return server.host .. ":" .. server.port end

local function send(id, message, onReply)
    sock:send(id, pb.encode(REQUEST[id], message))
    local queue = waiting[id] or {}
    waiting[id] = queue
    queue[#queue + 1] = onReply or false
end

-- Sends the results made offline, oldest first; each leaves the list when the server answered it.
local function sendPending()
    for _, result in ipairs(state.pending) do
        send(ID.result, result, function(reward)
            for i, r in ipairs(state.pending) do
                if r.play_id == result.play_id then table.remove(state.pending, i) break end
            end
            if reward then
                state.apply_account(reward.account)
                state.best[reward.level] = math.max(state.best[reward.level] or 0, result.score)
            end
            state.save_profile()
            changed()
        end)
    end
end

local function onLogin(account, err)
    if account == nil then say("refused", err) return end
    state.online = true
    state.apply_account(account)
    if account.notice ~= "" then say("save_notice", account.notice)
    elseif wasOnline then say("reconnected")
    else say("online", account.nickname) end
    wasOnline = true
    sendPending()
    send(ID.levels, {}, function(list)
        if list == nil then return end
        for _, record in ipairs(list.levels) do state.best[record.level] = record.best_score end
        changed()
    end)
end

local function onReceive(msgid, errid, body)
    if msgid == 0 then return end -- heartbeats are answered by the shell
    local queue = waiting[msgid]
    local onReply = queue and table.remove(queue, 1)
    if errid ~= 0 then
        local message = pb.decode("game.ErrorReply", body).message
        CS.XDebug.LogWarning(string.format("demo: request %d refused (%d): %s", msgid, errid, message))
        if onReply then onReply(nil, message, errid) else say("refused", message) end
        return
    end
    if onReply then onReply(pb.decode(REPLY[msgid], body)) end
end

local function lost(which)
    if which ~= attempt then return end
    state.online = false
    waiting = {}
    sock = nil
    retryIn = RETRY_SECONDS
    say("offline", address())
end

local function connect()
    attempt = attempt + 1
    local mine = attempt
    retryIn = nil
    sock = CS.XSocketWaper.createXSocket()
    sock:set_listener(
        function() if mine == attempt then send(ID.login, { account = state.account, nickname = state.nickname }, onLogin) end end,
        function() lost(mine) end,
        function() lost(mine) end)
    sock:set_on_receive(function(msgid, errid, body) if mine == attempt then onReceive(msgid, errid, body) end end)
    sock:asyc_connection(server.host, server.port)
end

-- Starts the session with server = { host = ..., port = ... } (HotConfig's _GAME_SERVER).
function session.start(gameServer)
    server = gameServer
    say("connecting", address())
    connect()
end

-- Counts down to the next reconnection attempt.
function session.update(dt)
    if retryIn == nil then return end
    retryIn = retryIn - dt
    if retryIn <= 0 then connect() end
end

-- Sends a request when logged in; onReply(reply) or onReply(nil, message, errorId). False when offline.
function session.request(id, message, onReply)
    if not state.online then return false end
    send(id, message, onReply)
    return true
end

-- A level result: sent now when online, else kept (on this device too) and sent after the next login.
function session.send_result(result, onReply)
    state.pending[#state.pending + 1] = result
    state.save_profile()
    if not state.online then return false end
    send(ID.result, result, function(reward, err)
        for i, r in ipairs(state.pending) do
            if r.play_id == result.play_id then table.remove(state.pending, i) break end
        end
        state.save_profile()
        onReply(reward, err)
    end)
    return true
end

-- fn runs whenever the connection, the account or the notice changed.
function session.on_change(fn)
    listeners[#listeners + 1] = fn
end

return session
