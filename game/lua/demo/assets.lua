-- Loads named assets of a bundle through the resource API and hands them over together:
-- assets.load(bundle, names, done) calls done(found, missing) once every name was answered, or after some
-- seconds of real time when the bundle itself cannot be loaded (then every name not yet answered counts as
-- missing). Bundles load in real time whatever the game's clock does, so the time-out counts real time too.
local assets = {}

local TIMEOUT_SECONDS = 10
local loads = {}
local nextId = 0

function demo_on_asset(asset, key)
    local id, name = key:match("^(%d+)|(.*)$")
    local load = loads[tonumber(id)]
    if load == nil then return end
    if asset ~= nil then load.found[name] = asset end
    load.answered[name] = true
    load.left = load.left - 1
    if load.left == 0 then assets.finish(tonumber(id)) end
end

function assets.finish(id)
    local load = loads[id]
    loads[id] = nil
    local missing = {}
    for _, name in ipairs(load.names) do
        if load.found[name] == nil then missing[#missing + 1] = name end
    end
    load.done(load.found, missing)
end

function assets.load(bundle, names, done)
    nextId = nextId + 1
    local load = { names = names, found = {}, answered = {}, left = #names, done = done,
        deadline = CS.Engine.Time.RealtimeSinceStartup + TIMEOUT_SECONDS }
    loads[nextId] = load
    for _, name in ipairs(names) do
        CS.ResourceWaper.Instantiate(bundle, name, "demo_on_asset", nextId .. "|" .. name)
    end
end

function assets.update()
    -- Finishing a load may start others (its done loads more), so the expired ones are collected first.
    local now, expired = CS.Engine.Time.RealtimeSinceStartup, {}
    for id, load in pairs(loads) do
        if now >= load.deadline then expired[#expired + 1] = id end
    end
    for _, id in ipairs(expired) do
        local load = loads[id]
        CS.XDebug.LogError("demo: the bundle of " .. table.concat(load.names, ", ") .. " did not load; check that it is built")
        assets.finish(id)
    end
end

return assets
