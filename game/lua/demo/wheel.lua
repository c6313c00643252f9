-- The daily prize wheel: the server chooses the slot and pays it; a light runs round the slots and slows to a
-- stop on that slot, then the panel says what it gave. Slot i is centred i x 45 degrees clockwise from the top of
-- the wheel picture. (The canvas does not draw rotated images, so the light turns rather than the wheel.)
local panel = require "demo.panel"
local session = require "demo.session"
local sound = require "demo.sound"
local state = require "demo.state"
local texts = require "demo.texts"
local ui = require "demo.ui"

local wheel = {}

local SPIN_SECONDS = 2.5
local TURNS = 3
local LIGHT_RADIUS = 107   -- from the wheel's centre to the middle of a slot, in canvas units

local function placeLight(light, degrees)
    local a = math.rad(degrees)
    light.RectTransform:SetAnchoredPosition(LIGHT_RADIUS * math.sin(a), 50 + LIGHT_RADIUS * math.cos(a))
end

-- Opens the wheel panel; art holds the lobby's sprites. onPaid() runs after a prize was paid.
function wheel.open(art, onPaid)
    local box = panel.open("WheelPanel", texts.get("wheel"), 560, 640, art.panel)
    ui.image(box, "Wheel", art.wheel, nil, 0.5, 0.5, 0, 50, 340, 340)
    local light = ui.image(box, "Light", art.glow, ui.rgba(1, 1, 0.8, 0.9), 0.5, 0.5, 0, 0, 110, 110).SceneObject
    placeLight(light, 0)
    ui.image(box, "Pointer", art.wheel_pointer, nil, 0.5, 0.5, 0, 238, 36, 48)
    local result = ui.text(box, "Result", "", 26, ui.rgba(1, 1, 1), 0.5, 0, 0, 100, 520, 40)
    local spinning = false
    ui.button(box, "Spin", texts.get("spin"), ui.rgba(0.75, 0.45, 0.15), 0.5, 0, 0, 150, 220, 56, function()
        if spinning then return end
        spinning = true
        local sent = session.request(session.ID.wheel, {}, function(prize, err)
            if prize == nil then
                result.Content = texts.get("refused", err)
                spinning = false
                return
            end
            state.last_prize = { slot = prize.slot, gold_won = prize.gold_won }
            -- The light steps from slot to slot, slowing down, and stops on the prize's slot.
            local slots = TURNS * 8 + prize.slot
            local steps = 0
            CS.Engine.Tweens.Float(0, 1, SPIN_SECONDS, function(t)
                local passed = math.floor((1 - (1 - t) * (1 - t)) * slots + 0.5)
                if passed > steps then
                    steps = passed
                    placeLight(light, passed * 45)
                    sound.effect("tick")
                end
            end, light):OnComplete(function()
                placeLight(light, prize.slot * 45)
                state.apply_account(prize.account)
                result.Content = texts.get("wheel_won", prize.gold_won)
                CS.XDebug.Log(string.format("demo: wheel slot %d paid %s", prize.slot, prize.gold_won))
                sound.effect("win")
                spinning = false
                onPaid()
            end)
        end)
        if not sent then
            result.Content = texts.get("needs_server")
            spinning = false
        end
    end, 28)
end

return wheel
