-- One level being played: the unit walks the path found to the clicked cell, collects the coins, springs
-- traps (2D triggers) and is chased by the enemies; when every coin is taken, done(result) is called.
local board = require "demo.board"
local enemies = require "demo.enemies"
local minimap = require "demo.minimap"
local tutorial = require "demo.tutorial"
local sound = require "demo.sound"
local texts = require "demo.texts"
local state = require "demo.state"
local ui = require "demo.ui"
local V3 = CS.System.Numerics.Vector3
local PathManager = CS.PathFinder.PathManager

local level = {}

local CELLS_PER_SECOND = 5
local COIN_POINTS = 100
local TRAP_PENALTY = 20

local play             -- the level being played: see level.begin
local bar              -- the texts of the level's bar

local function key(x, y) return x .. "," .. y end

local function showBar()
    local def = play.def
    bar.back.Content = texts.get("back")
    bar.name.Content = texts.get("level", def.number) .. " · " .. texts.pick(def.name)
    bar.coins.Content = texts.get("coins", play.coins, play.total)
    bar.score.Content = texts.get("score", play.score)
end

local function message(text)
    play.message = text
    bar.message.Content = text
    play.messageFor = 2.5
end

-- Builds the level on the loaded level scene; done(result) is called when it is finished, leave() when the
-- player goes back to the lobby before.
function level.begin(def, screen, done, leave)
    bar = {
        name = ui.find(screen, "Bar/LevelName"):GetComponent(CS.Engine.UI.Text),
        coins = ui.find(screen, "Bar/Coins"):GetComponent(CS.Engine.UI.Text),
        score = ui.find(screen, "Bar/Score"):GetComponent(CS.Engine.UI.Text),
        message = ui.find(screen, "Bar/Message"):GetComponent(CS.Engine.UI.Text),
        back = ui.find(screen, "Bar/BackButton/Label"):GetComponent(CS.Engine.UI.Text),
    }
    local back = ui.find(screen, "Bar/BackButton"):GetComponent(CS.Engine.UI.Button)
    ui.feedback(back)
    back.OnClick:AddListener(leave)
    play = { def = def, coins = 0, total = #def.coins, score = 0, hits = 0, traps = 0, seconds = 0,
        path = {}, coinsAt = {}, done = done, messageFor = 0, finished = false }
    state.level = play
    bar.message.Content = texts.get("tap_hint")
    showBar()
    board.load(def, message, function(b)
        play.board = b
        -- The frame-rate counter rides on the level camera; F3 switches it (state.show_fps).
        play.fps = b.camera.SceneObject:AddComponent(CS.FastShadow.ShowFPS)
        play.fps.isShow = state.show_fps
        local unit = board.sprite(b, "unit", def.start.x, def.start.y, 0.9)
        unit.Name = "Unit"
        play.unit = { go = unit, x = def.start.x, y = def.start.y, px = def.start.x, py = def.start.y }
        board.follow(b, unit)
        -- The unit's small trigger meets a trap's collider when it walks over the trap's middle.
        unit:AddComponent(CS.Engine.Rigidbody2D)
        local body = unit:AddComponent(CS.Engine.BoxCollider2D)
        body.Size, body.IsTrigger = CS.System.Numerics.Vector2(0.2, 0.2), true
        local handler = unit:AddComponent(CS.tarq.ExComponent.TriggerHandler)
        handler.targetTag, handler.onEnterName = "Trap", "demo_on_trap"
        minimap.start(screen, def)
        minimap.add("unit", "unit", def.start.x, def.start.y)
        for _, cell in ipairs(def.coins) do
            local go = board.sprite(b, "coin", cell.x, cell.y)
            play.coinsAt[key(cell.x, cell.y)] = go
            minimap.add(key(cell.x, cell.y), "coin", cell.x, cell.y)
        end
        for _, cell in ipairs(def.traps) do
            local go = board.sprite(b, "trap", cell.x, cell.y, 0.9)
            go.Name, go.Tag = "Trap", "Trap"
            go:AddComponent(CS.Engine.BoxCollider2D).Size = CS.System.Numerics.Vector2(0.2, 0.2)
        end
        play.enemies = enemies.create(b, def.enemies, play.unit)
        for i, cell in ipairs(def.enemies) do minimap.add("enemy" .. i, "enemy", cell.x, cell.y) end
        minimap.refresh()
        CS.EventListenerWaper.SetOnClickListener(ui.find(screen, "TapArea"), function(e)
            level.tap(e.Position.X, e.Position.Y)
        end)
        play.ready = true
        if def.number == 1 and not state.tutorial_done and #def.coins > 0 then
            local coin = def.coins[1]
            local sx, sy = board.screen_of(b, coin.x, coin.y)
            tutorial.show(sx, sy, board.cell_pixels(b), function() level.tap(sx, sy) end)
        end
    end)
end

-- A click at a screen point (pixels, y up): outside the grid or on a wall it does nothing; else the unit
-- walks the path the path finder finds to that cell.
function level.tap(sx, sy)
    if play == nil or not play.ready or play.finished then return false end
    local x, y = board.cell_at(play.board, sx, sy)
    if x == nil or not board.walkable(play.board, x, y) then return false end
    local u = play.unit
    if x == u.x and y == u.y then return false end
    local manager = PathManager.Instance
    manager:findPath(u.x + 0.5, u.y + 0.5, x + 0.5, y + 0.5)
    local points = manager.pathFinder.pathPoint
    play.path = {}
    for i = 1, points.Count - 1 do
        local p = points[i]
        play.path[#play.path + 1] = { x = math.floor(p.X + 0.5), y = math.floor(p.Y + 0.5) }
    end
    play.target = { x = x, y = y }
    if #play.path > 0 and tutorial.shown() then
        tutorial.hide()
        state.tutorial_done = true
        state.save_profile()
    end
    return #play.path > 0
end

local function finish()
    play.finished = true
    play.board.grey.Enabled = true
    sound.effect("win")
    play.done({ level = play.def.number, score = play.score, coins = play.coins, seconds = play.seconds })
end

-- The unit arrived on a cell: a coin there is collected.
local function arrive(x, y)
    local coin = play.coinsAt[key(x, y)]
    if coin == nil then return end
    play.coinsAt[key(x, y)] = nil
    play.coins = play.coins + 1
    play.score = play.score + COIN_POINTS
    sound.effect("coin")
    minimap.remove(key(x, y))
    CS.XDebug.Log(string.format("demo: coin %d of %d", play.coins, play.total))
    CS.Engine.Tweens.Scale(coin.Transform, 0.1, 0.25):OnComplete(function() CS.Engine.EngineObject.Destroy(coin) end)
    local glow = board.sprite(play.board, "glow", x, y, 1.6)
    CS.Engine.Tweens.Scale(glow.Transform, 0.2, 0.4):OnComplete(function() CS.Engine.EngineObject.Destroy(glow) end)
    showBar()
    if play.coins == play.total then finish() end
end

-- Moves the unit along its path at a steady pace, a cell at a time.
local function walk(dt)
    local u = play.unit
    local budget = dt * CELLS_PER_SECOND
    while budget > 0 and #play.path > 0 do
        local nextCell = play.path[1]
        local dx, dy = nextCell.x - u.px, nextCell.y - u.py
        local length = math.sqrt(dx * dx + dy * dy)
        if length <= budget then
            budget = budget - length
            u.px, u.py, u.x, u.y = nextCell.x, nextCell.y, nextCell.x, nextCell.y
            table.remove(play.path, 1)
            sound.effect("step", 1.2)
            arrive(u.x, u.y)
            if play.finished then break end
        else
            u.px, u.py = u.px + dx / length * budget, u.py + dy / length * budget
            budget = 0
        end
    end
    u.go.Transform.LocalPosition = V3(u.px + 0.5, u.py + 0.5, 0)
end

function level.update(dt)
    if play == nil or not play.ready or play.finished then return end
    play.seconds = play.seconds + dt
    walk(dt)
    if play.finished then return end
    enemies.update(play.enemies, play.unit.x, play.unit.y, function()
        play.hits = play.hits + 1
        play.score = math.max(0, play.score - enemies.CATCH_PENALTY)
        sound.effect("hit")
        message(texts.get("hit", enemies.CATCH_PENALTY))
        showBar()
    end)
    minimap.move("unit", play.unit.px, play.unit.py)
    for i, e in ipairs(play.enemies) do minimap.move("enemy" .. i, e.x, e.y) end
    minimap.refresh()
    if play.messageFor > 0 then
        play.messageFor = play.messageFor - dt
        if play.messageFor <= 0 then bar.message.Content = "" end
    end
end

-- Shows or hides the frame-rate counter of the level being played, as state.show_fps says.
function level.show_fps()
    if play ~= nil and play.fps ~= nil then play.fps.isShow = state.show_fps end
end

function level.refresh_texts()
    if play ~= nil and bar ~= nil then showBar() end
end

-- The level being played, for the game's tests (demo.debug).
function level.current() return play end

-- The unit walked onto a trap (the trigger on the unit met the trap's collider).
function demo_on_trap()
    if play == nil or play.finished then return end
    play.traps = play.traps + 1
    play.score = math.max(0, play.score - TRAP_PENALTY)
    sound.effect("trap")
    message(texts.get("trapped", TRAP_PENALTY))
    showBar()
end

function level.stop()
    tutorial.hide()
    if play ~= nil and play.board ~= nil then
        minimap.stop()
        enemies.stop()
    end
    play, bar = nil, nil
    state.level = nil
end

return level
