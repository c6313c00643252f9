-- The lobby, on the scene scene/lobby: the level picker with the achievements above it and the match history's
-- button below, the gold in number images, and the buttons of the daily wheel, the leaderboard, the settings and
-- the advert bonus.
local achievements = require "demo.achievements"
local digits = require "demo.digits"
local history = require "demo.history"
local leaderboard = require "demo.leaderboard"
local levels = require "demo.levels"
local panel = require "demo.panel"
local platform = require "demo.platform"
local session = require "demo.session"
local settings = require "demo.settings"
local state = require "demo.state"
local texts = require "demo.texts"
local ui = require "demo.ui"
local wheel = require "demo.wheel"

local lobby = {}

local screen, art, onPlay
local built = {}          -- objects made by show(), destroyed by the next
local goldRow
local message

local function add(go) built[#built + 1] = go return go end

local goldDigits   -- the gold panel's place for the digits, right of its label

local function showGold()
    if screen == nil or CS.IsNull(screen) or goldDigits == nil or CS.IsNull(goldDigits) then return end
    goldRow = digits.show(goldDigits, goldRow, state.gold, 400, 44)
end

-- The gold panel: its label on the left, the number in digit images beside it.
local function goldLine(parent)
    add(ui.text(parent, "GoldLabel", texts.get("gold_label"), 30, ui.rgba(1, 0.86, 0.35), 0.5, 0.5, -200, 0, 150, 50, "MiddleRight").SceneObject)
    goldDigits = add(ui.node(parent, "GoldDigits", 0.5, 0.5, 70, 0, 400, 50))
    goldRow = nil
end

local PAGE_W, PAGE_H, CARD_W, CARD_H, SPACING = 460, 236, 210, 210, 240

-- The level picker: a card per level on a snap scroller (drag it sideways); the card in the middle is the one
-- shown last, and a click on an open card plays it.
local function levelPicker(parent)
    local UI = CS.Engine.UI
    local pager = add(ui.node(parent, "LevelPager", 0.5, 0.5, 0, 8, PAGE_W, PAGE_H))
    pager:AddComponent(UI.Image).Color = ui.rgba(0, 0, 0, 0.2)
    pager:AddComponent(UI.RectMask)
    local count = #levels.list
    local width = PAGE_W + SPACING * (count - 1)
    local content = ui.node(pager, "Content", 0, 0.5, width / 2, 0, width, PAGE_H)
    local color, lockedColor = ui.rgba(0.2, 0.5, 0.35), ui.rgba(0.3, 0.3, 0.34)
    for i, number in ipairs(levels.list) do
        local open = state.is_unlocked(number)
        local label = open and texts.get("level", number) or texts.get("locked", number)
        if open and (state.best[number] or 0) > 0 then label = label .. "\n" .. texts.get("best", state.best[number]) end
        local button = ui.button(content, "Level" .. number, label, open and color or lockedColor,
            0, 0.5, PAGE_W / 2 + SPACING * (i - 1), 0, CARD_W, CARD_H, function()
                if open then onPlay(number) end
            end, 26)
        button.Interactable = open
    end
    local area = pager:AddComponent(UI.ScrollRect)
    area.Content = content.RectTransform
    area.Vertical = false
    local snap = pager:AddComponent(CS.ScrollSnap)
    snap.zoom, snap.zoom_index_range = true, 1
    local shown = 1
    for i, number in ipairs(levels.list) do if number == state.picked then shown = i end end
    snap:SnapTo(shown - 1)
    CS.ScrollWaper.Set_Listener_OnSnap(pager, function(index) state.picked = levels.list[index + 1] end)
end

-- The completed achievements, in a line above the level picker.
local function achievementLine(parent)
    local names = {}
    for id in pairs(achievements.completed) do names[#names + 1] = texts.get(id) end
    table.sort(names)
    local line = #names > 0 and texts.get("achievements", table.concat(names, ", ")) or texts.get("no_achievements")
    local label = ui.text(parent, "Achievements", line, 20, ui.rgba(1, 0.86, 0.35), 0.5, 1, 0, -42, 440, 30)
    label.RaycastTarget = false
    add(label.SceneObject)
end

-- The match history's button, below the level picker.
local function historyButton(parent)
    add(ui.button(parent, "HistoryButton", texts.get("history"), ui.rgba(0.32, 0.36, 0.6), 0.5, 0, 0, 52, 240, 34,
        function() history.open(art) end, 20).SceneObject)
end

local function sideButtons(parent)
    local color = ui.rgba(0.32, 0.36, 0.6)
    local function side(name, label, y, fn, c)
        add(ui.button(parent, name, label, c or color, 0.5, 0.5, 0, y, 360, 58, fn, 26).SceneObject)
    end
    side("WheelButton", texts.get("wheel"), 128, function() wheel.open(art, showGold) end, ui.rgba(0.75, 0.45, 0.15))
    side("LeaderboardButton", texts.get("leaderboard"), 58, function() leaderboard.open(art, 1) end)
    side("SettingsButton", texts.get("settings"), -12, function() settings.open(art) end)
    side("AdvertButton", texts.get("advert"), -82, lobby.watch_advert, ui.rgba(0.25, 0.55, 0.6))
    -- Two lines of the lobby's notices fit between the last button and the panel's lower edge.
    message = ui.text(parent, "Message", "", 19, ui.rgba(1, 0.9, 0.6), 0.5, 0, 0, 54, 340, 50)
    add(message.SceneObject)
end

-- The advert bonus: the server's ticket first, then the advert; once it was watched to the end, the ticket makes the
-- server double the gold (by at least 100).
function lobby.watch_advert()
    message.Content = texts.get("advert_loading")
    local sent = session.request(session.ID.advert_ticket, {}, function(ticket, err)
        if ticket == nil then
            if not CS.IsNull(message) then message.Content = texts.get("refused", err) end
            return
        end
        platform.watch_advert(function() lobby.advert_bonus(ticket.ticket) end, function(reason)
            if not CS.IsNull(message) then message.Content = texts.get("no_advert", reason) end
        end)
    end)
    if not sent then message.Content = texts.get("needs_server") end
end

function lobby.advert_bonus(ticket)
    local sent = session.request(session.ID.advert, { ticket = ticket }, function(reward, err)
        if reward == nil then message.Content = texts.get("refused", err) return end
        state.last_advert = { gold_won = reward.gold_won }
        state.apply_account(reward.account)
        if CS.IsNull(message) then return end
        message.Content = texts.get("advert_won", reward.gold_won)
        CS.XDebug.Log("demo: advert paid " .. reward.gold_won)
        showGold()
    end)
    if not sent then message.Content = texts.get("needs_server") end
end

-- Fills the lobby scene's screen; play(number) starts a level.
function lobby.show(lobbyScreen, lobbyArt, play)
    screen, art, onPlay = lobbyScreen, lobbyArt, play
    lobby.refresh()
end

-- Builds the lobby's texts and buttons again, after a change of language or of the account.
function lobby.refresh()
    if screen == nil or CS.IsNull(screen) then return end
    for _, go in ipairs(built) do CS.Engine.EngineObject.Destroy(go) end
    built = {}
    ui.find(screen, "Title"):GetComponent(CS.Engine.UI.Text).Content = texts.get("title")
    goldLine(ui.find(screen, "GoldPanel"))
    levelPicker(ui.find(screen, "Levels"))
    achievementLine(ui.find(screen, "Levels"))
    historyButton(ui.find(screen, "Levels"))
    sideButtons(ui.find(screen, "Side"))
    showGold()
end

function lobby.leave()
    panel.close()
    screen, goldRow, goldDigits, built = nil, nil, nil, {}
end

return lobby
