-- The platform's services as the game uses them: a rewarded advert before the server's advert bonus, and analytics
-- events for each level begun, finished or left. Adverts play in the window; a headless run has none and says so.
local platform = {}

local PLACEMENT = "demo_bonus"
local started = false
local onReward, onFail

function demo_ad_loaded(id)
    CS.XUnionWaper.showVideo(id, "demo_ad_reward", "demo_ad_closed", "demo_ad_failed", "")
end

function demo_ad_failed(id)
    CS.XDebug.LogWarning("demo: no advert for " .. id)
    if onFail then onFail(id) end
    onReward = nil
end

function demo_ad_reward()
    CS.XDebug.Log("demo: advert watched")
    if onReward then onReward() end
    onReward = nil
end

function demo_ad_closed()
    if onReward and onFail then onFail("closed before the end") end
    onReward = nil
end

-- Shows a rewarded advert; rewarded() runs when it was watched to the end, failed(reason) when there was none.
function platform.watch_advert(rewarded, failed)
    if not started then
        started = true
        CS.XUnionWaper.initXAd("release")
    end
    onReward, onFail = rewarded, failed
    if CS.XUnionWaper.isReadyVideo(PLACEMENT) then demo_ad_loaded(PLACEMENT)
    else CS.XUnionWaper.loadVideo(CS.Engine.Application.DeviceUniqueIdentifier, PLACEMENT, "demo_ad_loaded", "demo_ad_failed") end
end

function platform.level_begun(number) CS.XTDWaper.tdGASetMissionBegin("level" .. number) end
function platform.level_finished(number) CS.XTDWaper.tdGASetMissionCompleted("level" .. number) end
function platform.level_left(number) CS.XTDWaper.tdGASetMissionFail("level" .. number, "left") end

return platform
