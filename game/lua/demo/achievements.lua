-- Achievements through the platform's game services: the local player is signed in at start-up, "first level
-- finished" is reported on the first finish, and the lobby lists the ones completed (achievements.completed).
local rapidjson = require "rapidjson"
local GC = CS.XGameCenterWaper

local achievements = { FIRST_LEVEL = "first_level_finished", completed = {} }

local signedIn = false
local onChange

-- Signs in; changed() runs each time the completed achievements were read again.
function achievements.start(changed)
    onChange = changed
    GC.authenticateGameCenter(function(result)
        signedIn = result ~= GC.AUTH_FAILED
        if signedIn then GC.doGameCenter("achievement", "", 0, "demo_on_achievements")
        else CS.XDebug.LogWarning("demo: game services sign-in failed; achievements wait for the next start") end
    end)
end

-- The game services' reply: a JSON array of { id, percentCompleted, completed = "True" or "False", ... }.
function demo_on_achievements(json)
    local ok, list = pcall(rapidjson.decode, json)
    if not ok or type(list) ~= "table" then
        CS.XDebug.LogWarning("demo: unreadable achievements: " .. tostring(json))
        return
    end
    local completed = {}
    for _, a in ipairs(list) do if a.completed == "True" then completed[a.id] = true end end
    achievements.completed = completed
    if onChange then onChange() end
end

-- A level was finished: the first finish completes "first level finished".
function achievements.level_finished()
    if not signedIn or achievements.completed[achievements.FIRST_LEVEL] then return end
    GC.doGameCenter("progress", achievements.FIRST_LEVEL, 100, "")
    GC.doGameCenter("achievement", "", 0, "demo_on_achievements")
    CS.XDebug.Log("demo: achievement " .. achievements.FIRST_LEVEL)
end

return achievements
