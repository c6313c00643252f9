-- The level's minimap, bottom right: a marker for the unit, each enemy and each coin, moved by the shell's
-- minimap from world positions (cell x on world x, cell y on the ground plane's z).
local ui = require "demo.ui"
local V3 = CS.System.Numerics.Vector3
local M = CS.XMiniMap

local minimap = {}

local PIXELS_PER_CELL = 10
local COLORS = { unit = ui.rgba(0.3, 0.7, 1), enemy = ui.rgba(1, 0.3, 0.3), coin = ui.rgba(1, 0.85, 0.2) }

local markers = {}     -- key -> { data, go }
local batch = {}

local function record(state, go, x, y)
    local d = M.MapMailData()
    d.worldPos, d.state, d.renderObj = V3(x + 0.5, 0, y + 0.5), state, go
    batch[#batch + 1] = d
    return d
end

function minimap.start(screen, level)
    local w, h = level.cols * PIXELS_PER_CELL, level.rows * PIXELS_PER_CELL
    local panel = ui.image(screen, "Minimap", nil, ui.rgba(0, 0, 0, 0.55), 1, 0, -w / 2 - 16, h / 2 + 56, w + 8, h + 8).SceneObject
    panel:GetComponent(CS.Engine.UI.Image).RaycastTarget = false
    local container = ui.node(panel, "Markers", 0.5, 0.5, 0, 0, w, h)
    M.MinimapWaper.SetMinimapUIRect(container.Transform)
    M.MinimapWaper.SetParams(V3(level.cols / 2, 0, level.rows / 2), PIXELS_PER_CELL, V3(0, 0, 0))
    markers = {}
    batch = {}
end

-- A marker of kind ("unit", "enemy", "coin") under key at cell (x, y).
function minimap.add(key, kind, x, y)
    local container = CS.Engine.SceneObject.Find("Markers")
    local size = kind == "coin" and 6 or 9
    local image = ui.image(container, key, nil, COLORS[kind], 0.5, 0.5, 0, 0, size, size)
    image.RaycastTarget = false
    markers[key] = record(M.FreshState.Create, image.SceneObject, x, y)
end

function minimap.move(key, x, y)
    local marker = markers[key]
    if marker then record(M.FreshState.Update, marker.renderObj, x, y) end
end

function minimap.remove(key)
    local marker = markers[key]
    if marker == nil then return end
    markers[key] = nil
    record(M.FreshState.Delete, marker.renderObj, 0, 0)
    CS.Engine.EngineObject.Destroy(marker.renderObj)
end

-- Sends the frame's records.
function minimap.refresh()
    if #batch == 0 then return end
    M.MinimapWaper.Fresh(batch)
    batch = {}
end

function minimap.stop()
    M.MinimapWaper.Dispose()
    markers, batch = {}, {}
end

return minimap
