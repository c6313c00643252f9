-- The level files of the bundle role/levels: "index" lists the level numbers; "levelN" is one level:
--   name      { en = ..., zh = ... }
--   tiles     { bundle = "role/tiles.ab", floor = "grass", wall = "wall" }: the textures of its cells
--   map       rows of cells, top row first: '#' wall, '.' floor, 'S' start, 'c' coin, 'e' enemy, 't' trap
local rapidjson = require "rapidjson"

local levels = {}

local BUNDLE = "role/levels.ab"
levels.list = {}          -- level numbers, ascending
local loaded = {}         -- number -> parsed level
local waiting = {}        -- number -> callbacks

-- Turns the rows into cells: x is the column from the left, y the row from the bottom (world y grows up).
local function parse(number, def)
    assert(type(def.map) == "table" and #def.map > 0, "level " .. number .. " has no map rows")
    local level = { number = number, name = def.name, tiles = def.tiles or {}, rows = #def.map, cols = #def.map[1],
        walls = {}, coins = {}, enemies = {}, traps = {} }
    for i, row in ipairs(def.map) do
        assert(#row == level.cols, string.format("level %d: map row %d has %d cells, the first has %d", number, i, #row, level.cols))
        local y = level.rows - i
        for x = 0, #row - 1 do
            local c = row:sub(x + 1, x + 1)
            local cell = { x = x, y = y }
            if c == "#" then level.walls[#level.walls + 1] = cell
            elseif c == "S" then level.start = cell
            elseif c == "c" then level.coins[#level.coins + 1] = cell
            elseif c == "e" then level.enemies[#level.enemies + 1] = cell
            elseif c == "t" then level.traps[#level.traps + 1] = cell
            elseif c ~= "." then error(string.format("level %d: unknown cell '%s' in row %d", number, c, i)) end
        end
    end
    assert(level.start, "level " .. number .. " has no start cell 'S'")
    return level
end

function demo_on_level_index(asset, _, _)
    local ok, index = pcall(rapidjson.decode, asset and asset.Text or "")
    levels.list = ok and type(index) == "table" and index.levels or { 1 }
    table.sort(levels.list)
    if levels.on_index then levels.on_index() end
end

function demo_on_level_file(asset, number)
    local ok, result = pcall(function() return parse(number, assert(rapidjson.decode(asset.Text))) end)
    if not ok then
        CS.XDebug.LogError("demo: level " .. number .. " cannot be read: " .. tostring(result))
        result = nil
    end
    loaded[number] = result
    local callbacks = waiting[number] or {}
    waiting[number] = nil
    for _, fn in ipairs(callbacks) do fn(result) end
end

-- Reads the index; then onIndex().
function levels.start(onIndex)
    levels.on_index = onIndex
    CS.ResourceWaper.Instantiate(BUNDLE, "index", "demo_on_level_index", nil)
end

-- Calls fn(level) with the parsed level, or fn(nil) when its file is missing or wrong.
function levels.get(number, fn)
    if loaded[number] then fn(loaded[number]) return end
    local callbacks = waiting[number]
    if callbacks then callbacks[#callbacks + 1] = fn return end
    waiting[number] = { fn }
    CS.ResourceWaper.Instantiate(BUNDLE, "level" .. number, "demo_on_level_file", number)
end

return levels
