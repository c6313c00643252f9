-- Loads named assets of a bundle through the resource API and hands them over together:
-- assets.load(bundle, names, done) calls done(found, missing) once every name was answered, or after a few
-- seconds when the bundle itself cannot be loaded (then every name not yet answered counts as missing).
local assets = {}

local TIMEOUT_SECONDS = 3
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
    local load = { names = names, found = {}, answered = {}, left = #names, done = done, timeout = TIMEOUT_SECONDS }
    loads[nextId] = load
    for _, name in ipairs(names) do
        CS.ResourceWaper.Instantiate(bundle, name, "demo_on_asset", nextId .. "|" .. name)
    end
end

function assets.update(dt)
    for id, load in pairs(loads) do
        load.timeout = load.timeout - dt
        if load.timeout <= 0 then
            CS.XDebug.LogError("demo: the bundle of " .. table.concat(load.names, ", ") .. " did not load; check that it is built")
            assets.finish(id)
        end
    end
end

return assets
