-- The session with the game server (DevServers game): the framed TCP protocol with game.proto bodies. It logs in
-- when connected, reconnects by itself after the server goes, and sends the level results made while offline.
local pb = require "pb"
local state = require "demo.state"
local texts = require "demo.texts"

local session = {}

local ID = { login = 10, levels = 11, result = 12, leaderboard = 13, wheel = 14, advert = 15, advert_ticket = 16 }
session.ID = ID
local REQUEST = { [10] = "game.LoginRequest", [11] = "game.LevelListRequest", [12] = "game.LevelResult",
    [13] = "game.LeaderboardRequest", [14] = "game.WheelSpinRequest", [15] = "game.AdvertBonusRequest",
    [16] = "game.AdvertTicketRequest" }
local REPLY = { [10] = "game.AccountState", [11] = "game.LevelList", [12] = "game.LevelReward",
    [13] = "game.Leaderboard", [14] = "game.WheelPrize", [15] = "game.AdvertReward", [16] = "game.AdvertTicket" }
local WRONG_SECRET = 8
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

local said = { key = "", n = 0 }  -- the status bar's text as a key of texts and its arguments

local function say(key, ...)
    local notice = texts.get(key, ...)
    if notice == state.notice then return end -- a retry that failed again changes nothing on the screen
    CS.XDebug.Log("demo: " .. notice)
    said = table.pack(...)
    said.key = key
    state.notice = notice
    changed()
end

-- The status bar follows a switch of language.
texts.on_change(function()
    if said.key == "" then return end
    state.notice = texts.get(said.key, table.unpack(said, 1, said.n))
    changed()
end)

local function address() return server.host .. ":" .. server.port end

local function send(id, message, onReply)
    sock:send(id, pb.encode(REQUEST[id], message))
    local queue = waiting[id] or {}
    waiting[id] = queue
    queue[#queue + 1] = onReply or false
end

local replyTo = {}          -- play_id -> the onReply of a result this run made, until the server answers it

-- Sends a result; it leaves the pending list when the server answered it. The reply goes to the onReply it
-- was made with, also when it is sent after a reconnect; a result kept from an earlier run is applied here.
local function sendResult(result)
    send(ID.result, result, function(reward, err)
        for i, r in ipairs(state.pending) do
            if r.play_id == result.play_id then table.remove(state.pending, i) break end
        end
        state.save_profile()
        local onReply = replyTo[result.play_id]
        replyTo[result.play_id] = nil
        if onReply then
            onReply(reward, err)
        elseif reward then
            state.apply_account(reward.account)
            state.best[reward.level] = math.max(state.best[reward.level] or 0, result.score)
        end
        changed()
    end)
end

-- Sends the results made offline, oldest first.
local function sendPending()
    for _, result in ipairs(state.pending) do sendResult(result) end
end

local login

local function onLogin(account, err, errid)
    if account == nil and errid == WRONG_SECRET and state.secret ~= nil then
        -- The server knows no account of this name with the kept secret: a new account, the old one left as it is.
        CS.XDebug.LogWarning("demo: the server refused this device's account secret; making a new account")
        state.secret = nil
        login()
        return
    end
    if account == nil then say("refused", err) return end
    if account.secret ~= "" then
        state.account, state.secret = account.account, account.secret
        state.save_profile()
    end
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

-- Logs in with the account's secret, or makes a new account when this device keeps none.
function login()
    send(ID.login, { account = state.account, nickname = state.nickname, secret = state.secret or "", create = state.secret == nil }, onLogin)
end

local function connect()
    attempt = attempt + 1
    local mine = attempt
    retryIn = nil
    sock = CS.XSocketWaper.createXSocket()
    sock:set_listener(
        function() if mine == attempt then login() end end,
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

-- A level result: sent now when online, else kept (on this device too) and sent after the next login;
-- onReply(reward) or onReply(nil, message) runs when the server answered it.
function session.send_result(result, onReply)
    state.pending[#state.pending + 1] = result
    state.save_profile()
    replyTo[result.play_id] = onReply
    if not state.online then return false end
    sendResult(result)
    return true
end

-- fn runs whenever the connection, the account or the notice changed.
function session.on_change(fn)
    listeners[#listeners + 1] = fn
end

return session
