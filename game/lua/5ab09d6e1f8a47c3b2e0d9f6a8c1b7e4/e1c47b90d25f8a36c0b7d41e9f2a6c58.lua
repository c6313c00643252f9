-- The demo game's entry script: its screens come from bundles, a HUD above them shows the frame
-- counter, data read with rapidjson and pb, the game server connection, buttons (one with a long press),
-- music and effects switches, and the way back from the arena.
local ui = require "demo.ui"
local sound = require "demo.sound"
local net = require "demo.net"
local world = require "demo.world"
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

-- The HUD lives across scene loads, above the bundles' screens.
local hud = ui.canvas("DemoHud", 20)
CS.Engine.EngineObject.DontDestroyOnLoad(hud)
local white = ui.rgba(0.85, 0.9, 1)
local counter = ui.text(hud, "FrameCounter", "frame 0", 22, white, 0, 1, 180, -25, 320, 36, "MiddleLeft")

-- A published update carries this module; the shipped data does not.
local hasVersion, content = pcall(require, "5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4.content_version")
ui.text(hud, "ContentVersion", "content version " .. (hasVersion and tostring(content.version) or "1 (shipped)"),
    20, ui.rgba(0.7, 0.75, 0.8), 0, 1, 180, -55, 320, 30, "MiddleLeft")
ui.text(hud, "Data", string.format("%s · %s · %d levels · %s lv%d, %s, %d-byte message",
    config.title, config.greeting, #config.levels, player.nickname, player.level, player.bag[1].kind, #body),
    22, ui.rgba(0.6, 0.85, 0.6), 0.5, 1, 0, -250, 1200, 36)

local clicks = 0
local status = ui.text(hud, "Status", "点击按钮 · click the button", 24, white, 0.5, 0.5, 0, -200, 1000, 36)
ui.button(hud, "Button", "Click me", ui.rgba(0.2, 0.45, 0.85), 0.5, 0.5, -170, -130, 300, 80, function()
    clicks = clicks + 1
    status.Content = "clicked " .. clicks .. (clicks == 1 and " time" or " times")
    CS.XDebug.Log("demo button clicked " .. clicks)
end)
ui.button(hud, "SendButton", "Send echo", ui.rgba(0.3, 0.6, 0.35), 0.5, 0.5, 170, -130, 300, 80, function()
    net.send_echo("hello at frame " .. frames)
end)

-- Held down, this button charges: the long press repeats every few frames. A short click only tells how;
-- the listener drops the click that ends a long press.
local charge = 0
local hold = ui.button(hud, "HoldButton", "Hold me", ui.rgba(0.65, 0.4, 0.15), 0.5, 0.5, -500, -130, 220, 80, nil).SceneObject
CS.EventListenerWaper.SetOnClickListener(hold, function() status.Content = "hold the button down to charge" end)
CS.EventListenerWaper.setOnDownListener(hold, function() charge = 0 end)
CS.EventListenerWaper.SetOnPressedListener(hold, function()
    charge = charge + 1
    status.Content = "charging " .. charge
    sound.effect(sound.PRESS, 1 + math.min(charge, 20) * 0.05)
end)

-- The sound switches, bottom left.
local function switch(name, y, label, isOn, set)
    local button, text
    local function show() text.Content = label .. (isOn() and ": on" or ": off") end
    button, text = ui.button(hud, name, "", ui.rgba(0.3, 0.3, 0.42), 0, 0, 130, y, 220, 50, function()
        set(not isOn())
        show()
    end, 24)
    show()
end
switch("MusicSwitch", 95, "Music", sound.music_on, sound.set_music)
switch("EffectsSwitch", 35, "Effects", sound.effects_on, sound.set_effects)

local back = ui.button(hud, "BackButton", "Back · 返回", ui.rgba(0.45, 0.3, 0.5), 0.5, 0, 0, 100, 300, 80, nil)

-- The game server connection: state and the last messages received, top right.
local netState = ui.text(hud, "NetState", "server: not connected", 20, ui.rgba(0.9, 0.8, 0.5), 1, 1, -330, -25, 640, 36, "MiddleRight")
local netLines = ui.text(hud, "NetLines", "", 18, white, 1, 1, -330, -85, 640, 80, "UpperRight")
net.connect(_GAME_SERVER, function(state, lines)
    netState.Content = "server: " .. state
    netLines.Content = table.concat(lines, "\n")
end)

world.start(back)
require("demo.platform").start(hud, back)

function update_lua(dt)
    frames = frames + 1
    seconds = seconds + dt
    counter.Content = string.format("frame %d · %.1f s", frames, seconds)
    world.update(dt)
end

function lateupdate_lua(dt)
end

function onapplicationfocus_lua(focused)
    CS.XDebug.Log("focus " .. tostring(focused))
end

function onapplicationpause_lua(paused)
    CS.XDebug.Log("pause " .. tostring(paused))
end
