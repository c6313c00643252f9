-- Enemies of a level: each stands guard on its cell and, once the unit comes within sight, chases it a cell at
-- a time; catching it costs points and sends the enemy back to its post.
local board = require "demo.board"
local V3 = CS.System.Numerics.Vector3

local enemies = {}

local SIGHT = 4             -- cells, in both directions
local STEP_SECONDS = 0.45   -- an enemy is slower than the unit
enemies.CATCH_PENALTY = 50

local NEIGHBOURS = { { 1, 0 }, { -1, 0 }, { 0, 1 }, { 0, -1 } }

function enemies.create(self, cells)
    local list = {}
    for i, cell in ipairs(cells) do
        local go = board.sprite(self, "enemy", cell.x, cell.y, 0.8)
        go.Name = "Enemy" .. i
        list[i] = { go = go, x = cell.x, y = cell.y, home = cell, wait = STEP_SECONDS, chasing = false }
    end
    return list
end

local function distance(ax, ay, bx, by)
    return math.max(math.abs(ax - bx), math.abs(ay - by))
end

-- The neighbour of (x, y) closest to the target that can be walked, or nil.
local function stepToward(self, x, y, tx, ty)
    local best, bestX, bestY = distance(x, y, tx, ty) + math.abs(x - tx) + math.abs(y - ty), nil, nil
    for _, d in ipairs(NEIGHBOURS) do
        local nx, ny = x + d[1], y + d[2]
        if board.walkable(self, nx, ny) then
            local cost = distance(nx, ny, tx, ty) + math.abs(nx - tx) + math.abs(ny - ty)
            if cost < best then best, bestX, bestY = cost, nx, ny end
        end
    end
    return bestX, bestY
end

-- Moves the enemies one frame; calls onCatch(enemy) when one reaches the unit's cell.
function enemies.update(self, list, dt, unitX, unitY, onCatch)
    for _, e in ipairs(list) do
        e.chasing = distance(e.x, e.y, unitX, unitY) <= SIGHT
        e.wait = e.wait - dt
        if e.wait <= 0 then
            e.wait = STEP_SECONDS
            local tx, ty = unitX, unitY
            if not e.chasing then tx, ty = e.home.x, e.home.y end
            local nx, ny = stepToward(self, e.x, e.y, tx, ty)
            if nx then
                e.x, e.y = nx, ny
                CS.Engine.Tweens.LocalPosition(e.go.Transform, V3(nx + 0.5, ny + 0.5, 0), STEP_SECONDS * 0.8)
            end
        end
        if e.x == unitX and e.y == unitY then
            onCatch(e)
            e.x, e.y, e.chasing = e.home.x, e.home.y, false
            CS.Engine.Tweens.Kill(e.go.Transform)
            e.go.Transform.LocalPosition = V3(e.x + 0.5, e.y + 0.5, 0)
        end
    end
end

return enemies
