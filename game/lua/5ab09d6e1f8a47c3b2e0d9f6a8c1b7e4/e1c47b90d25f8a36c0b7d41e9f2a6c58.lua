-- The demo game's entry script: builds its screen and drives it every frame.
local ui = require "demo.ui"
local rapidjson = require "rapidjson"
local pb = require "pb"

-- Shipped data: a JSON configuration and the descriptor set of the game's messages.
local dataRoot = CS.Engine.Application.StreamingAssetsPath
local config = assert(rapidjson.load(dataRoot .. "/data/config.json"))
assert(pb.loadfile(dataRoot .. "/proto/game.pb"))
local body = pb.encode("demo.PlayerState", {
    player_id = 42, nickname = "kite", level = 7, gold = 1200,
    bag = { { id = 1, kind = "WEAPON", name = "sword", count = 1 } },
})
local player = pb.decode("demo.PlayerState", body)

local frames = 0
local seconds = 0

local root = ui.canvas("DemoScreen", 0)
ui.text(root, "Title", config.title .. " · 演示游戏", 56, ui.rgba(1, 0.85, 0.3), 0.5, 1, 0, -90, 1200, 90)
local counter = ui.text(root, "FrameCounter", "frame 0", 32, ui.rgba(0.85, 0.9, 1), 0.5, 0.5, 0, 120, 800, 50)
ui.text(root, "Data", string.format("%s · %d levels · %s lv%d, %s, %d-byte message",
    config.greeting, #config.levels, player.nickname, player.level, player.bag[1].kind, #body),
    26, ui.rgba(0.6, 0.85, 0.6), 0.5, 0.5, 0, 200, 1200, 40)
local clicks = 0
local status = ui.text(root, "Status", "点击按钮 · click the button", 28, ui.rgba(0.7, 0.75, 0.8), 0.5, 0.5, 0, -150, 1000, 44)
ui.button(root, "Button", "Click me", ui.rgba(0.2, 0.45, 0.85), 0.5, 0.5, -170, -40, 300, 90, function()
    clicks = clicks + 1
    status.Content = "clicked " .. clicks .. (clicks == 1 and " time" or " times")
    CS.XDebug.Log("demo button clicked " .. clicks)
end)

-- The game server connection: state line, the last messages received, a button that sends an echo.
local net = require "demo.net"
local netState = ui.text(root, "NetState", "server: not connected", 26, ui.rgba(0.9, 0.8, 0.5), 0.5, 0, 0, 160, 1200, 40)
local netLines = ui.text(root, "NetLines", "", 22, ui.rgba(0.75, 0.8, 0.9), 0.5, 0, 0, 80, 1200, 110)
ui.button(root, "SendButton", "Send echo", ui.rgba(0.3, 0.6, 0.35), 0.5, 0.5, 170, -40, 300, 90, function()
    net.send_echo("hello " .. frames)
end)
net.connect(_GAME_SERVER, function(state, lines)
    netState.Content = "server: " .. state
    netLines.Content = table.concat(lines, "\n")
end)


function update_lua(dt)
    frames = frames + 1
    seconds = seconds + dt
    counter.Content = string.format("frame %d · %.1f s", frames, seconds)
end

function lateupdate_lua(dt)
end

function onapplicationfocus_lua(focused)
    CS.XDebug.Log("focus " .. tostring(focused))
end

function onapplicationpause_lua(paused)
    CS.XDebug.Log("pause " .. tostring(paused))
end
