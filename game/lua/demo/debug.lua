-- A small hook for the game's tests and makers, reached over the console or the Lua environment:
-- demo_debug.state is the game's state; the functions act as a player would.
local app = require "demo.app"
local board = require "demo.board"
local level = require "demo.level"
local levels = require "demo.levels"
local state = require "demo.state"

demo_debug = { state = state }

-- Clicks cell (x, y) of the level being played, through the same screen-point path as a real click.
function demo_debug.tap_cell(x, y)
    local play = level.current()
    if play == nil or play.board == nil then return false end
    local sx, sy = board.screen_of(play.board, x, y)
    return level.tap(sx, sy)
end

-- The screen point (pixels, y up) of cell (x, y) of the level being played.
function demo_debug.screen_of_cell(x, y)
    return board.screen_of(level.current().board, x, y)
end

-- Clicks a screen point (pixels, y up) of the level being played.
function demo_debug.tap_screen(sx, sy)
    return level.tap(sx, sy)
end

-- The remaining coins of the level being played, as { x, y } cells.
function demo_debug.coins_left()
    local play = level.current()
    local left = {}
    if play == nil then return left end
    for _, cell in ipairs(play.def.coins) do
        if play.coinsAt[cell.x .. "," .. cell.y] ~= nil then left[#left + 1] = { x = cell.x, y = cell.y } end
    end
    return left
end

-- Starts level number, open or not (for measuring a level of the maker's own).
function demo_debug.play(number) app.play(number) end

-- The level numbers of the level files.
function demo_debug.levels() return levels.list end

-- Presses a button by its object's name, as a click would.
function demo_debug.press(name)
    local go = CS.Engine.SceneObject.Find(name)
    if go == nil then return false end
    go:GetComponent(CS.Engine.UI.Button).OnClick:Invoke()
    return true
end

return demo_debug
