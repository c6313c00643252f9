-- The demo's platform services, bottom right: a rewarded advert for a bonus, a leaderboard of bonuses, an
-- achievement for the first one, a notification when the bonus time is over, and analytics events for
-- entering and leaving the arena (seen by DevServers analytics). Nothing starts before the first click.
local ui = require "demo.ui"
local rapidjson = require "rapidjson"

local platform = {}

local PLACEMENT = "demo_bonus"
local BONUS_SECONDS = 20
local bonuses = 0
local started = false
local status, board

local function refresh()
    CS.XGameCenterWaper.doGameCenter("leaderboard", "bonuses", 0, "demo_on_leaderboard")
end

function demo_on_leaderboard(json)
    local lines = {}
    for i, score in ipairs(rapidjson.decode(json)) do
        if i > 3 then break end
        lines[#lines + 1] = string.format("#%d %s", score.Rank, score.Value)
    end
    board.Content = "best bonuses: " .. (#lines == 0 and "none yet" or table.concat(lines, "  "))
end

function demo_ad_loaded(id)
    CS.XUnionWaper.showVideo(id, "demo_ad_reward", "demo_ad_closed", "demo_ad_failed", "")
end

function demo_ad_failed(id)
    status.Content = "no advert this time (" .. id .. ")"
end

function demo_ad_reward(id)
    bonuses = bonuses + 1
    status.Content = string.format("bonus %d earned · %d s", bonuses, BONUS_SECONDS)
    CS.XGameCenterWaper.doGameCenter("score", "bonuses", bonuses, "")
    CS.XGameCenterWaper.doGameCenter("progress", "first_bonus", 100, "")
    CS.XPushWaper.SendNotification(1, BONUS_SECONDS * 1000, "Bonus over", "Watch another advert for a new bonus")
    CS.XTDWaper.tdGAEvent("bonus", { count = bonuses })
    refresh()
end

function demo_ad_closed(id)
    if bonuses == 0 then status.Content = "closed before the end: no bonus" end
end

local function watch()
    if not started then
        started = true
        CS.XUnionWaper.initXAd("release")
        CS.XGameCenterWaper.authenticateGameCenter(function(state) refresh() end)
    end
    status.Content = "loading an advert…"
    if CS.XUnionWaper.isReadyVideo(PLACEMENT) then demo_ad_loaded(PLACEMENT)
    else CS.XUnionWaper.loadVideo("demo-player", PLACEMENT, "demo_ad_loaded", "demo_ad_failed") end
end

function platform.start(hud, back)
    ui.button(hud, "AdvertButton", "Watch an advert · bonus", ui.rgba(0.75, 0.5, 0.1), 1, 0, -190, 60, 340, 70, watch, 24)
    status = ui.text(hud, "AdvertStatus", "", 20, ui.rgba(0.95, 0.85, 0.6), 1, 0, -190, 120, 340, 30, "MiddleRight")
    board = ui.text(hud, "Leaderboard", "", 20, ui.rgba(0.8, 0.85, 1), 1, 0, -190, 150, 340, 30, "MiddleRight")

    -- Level start and end for analytics: the arena's arrival callback, named by text, is looked up when it is called.
    local arrived = demo_on_arena
    function demo_on_arena(...)
        CS.XTDWaper.tdGASetMissionBegin("arena")
        return arrived(...)
    end
    back.OnClick:AddListener(function() CS.XTDWaper.tdGASetMissionCompleted("arena") end)
end

return platform
