-- Enemies of a level, each driven by a behaviour tree: while the unit is within sight it chases it a cell at a time,
-- else it walks back to its post. The tree's tasks are the script globals the AI tasks call; catching the unit
-- costs points and sends the enemy back to its post.
local board = require "demo.board"
local V3 = CS.System.Numerics.Vector3
local BT = CS.Engine.BehaviourTrees
local Time = CS.Engine.Time

local enemies = {}

local SIGHT = 4             -- cells, in both directions
local STEP_SECONDS = 0.45   -- an enemy is slower than the unit
enemies.CATCH_PENALTY = 50
local RUNNING, SUCCESS, FAILURE = 3, 2, 1

local NEIGHBOURS = { { 1, 0 }, { -1, 0 }, { 0, 1 }, { 0, -1 } }

local current   -- { board, list, unit } of the level being played

local function distance(ax, ay, bx, by)
    return math.max(math.abs(ax - bx), math.abs(ay - by))
end

-- The neighbour of (x, y) closest to the target that can be walked, or nil.
local function stepToward(x, y, tx, ty)
    local best, bestX, bestY = distance(x, y, tx, ty) + math.abs(x - tx) + math.abs(y - ty), nil, nil
    for _, d in ipairs(NEIGHBOURS) do
        local nx, ny = x + d[1], y + d[2]
        if board.walkable(current.board, nx, ny) then
            local cost = distance(nx, ny, tx, ty) + math.abs(nx - tx) + math.abs(ny - ty)
            if cost < best then best, bestX, bestY = cost, nx, ny end
        end
    end
    return bestX, bestY
end

-- One frame of walking toward (tx, ty): a step each STEP_SECONDS.
local function walkToward(e, tx, ty)
    e.wait = e.wait - Time.DeltaTime
    if e.wait > 0 then return end
    e.wait = STEP_SECONDS
    local nx, ny = stepToward(e.x, e.y, tx, ty)
    if nx == nil then return end
    e.x, e.y = nx, ny
    CS.Engine.Tweens.LocalPosition(e.go.Transform, V3(nx + 0.5, ny + 0.5, 0), STEP_SECONDS * 0.8)
end

local conditions = {
    SeesUnit = function(e) return distance(e.x, e.y, current.unit.x, current.unit.y) <= SIGHT and SUCCESS or FAILURE end,
}
local actions = {
    Chase = function(e) e.chasing = true walkToward(e, current.unit.x, current.unit.y) return SUCCESS end,
    GoHome = function(e) e.chasing = false walkToward(e, e.home.x, e.home.y) return SUCCESS end,
}

function AI_CommonCondition_CsharpCall(name, idx)
    local e = current and current.list[idx]
    if e == nil then return FAILURE end
    return conditions[name](e)
end

function AI_CommonAction_CsharpCall(name, idx)
    local e = current and current.list[idx]
    if e == nil then return FAILURE end
    return actions[name](e)
end

-- The enemies of the cells, on the board; unit is the table whose x and y are the unit's cell.
function enemies.create(self, cells, unit)
    local list = {}
    for i, cell in ipairs(cells) do
        local go = board.sprite(self, "enemy", cell.x, cell.y, 0.8)
        go.Name = "Enemy" .. i
        go:AddComponent(CS.AI.AIInterface).idx = i
        go:AddComponent(BT.BehaviourTree).Root = BT.Selector()
            :Add(BT.Sequence():Add(CS.AI.CommonCondition("SeesUnit")):Add(CS.AI.CommonAction("Chase")))
            :Add(CS.AI.CommonAction("GoHome"))
        list[i] = { go = go, x = cell.x, y = cell.y, home = cell, wait = STEP_SECONDS, chasing = false }
    end
    current = { board = self, list = list, unit = unit }
    return list
end

-- Calls onCatch(enemy) for each enemy on the unit's cell, which then goes back to its post.
function enemies.update(list, unitX, unitY, onCatch)
    for _, e in ipairs(list) do
        if e.x == unitX and e.y == unitY then
            onCatch(e)
            e.x, e.y, e.chasing = e.home.x, e.home.y, false
            CS.Engine.Tweens.Kill(e.go.Transform)
            e.go.Transform.LocalPosition = V3(e.x + 0.5, e.y + 0.5, 0)
        end
    end
end

function enemies.stop()
    current = nil
end

return enemies
