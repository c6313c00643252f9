-- The daily prize wheel: the server chooses the slot and pays it; the wheel turns to that slot, then says what
-- it gave. Slot i is centred i x 45 degrees clockwise from the top of the wheel picture.
local panel = require "demo.panel"
local session = require "demo.session"
local sound = require "demo.sound"
local state = require "demo.state"
local texts = require "demo.texts"
local ui = require "demo.ui"
local Quaternion = CS.System.Numerics.Quaternion
local V3 = CS.System.Numerics.Vector3

local wheel = {}

local SPIN_SECONDS = 2.5
local TURNS = 3

-- Opens the wheel panel; art holds the lobby's sprites. onPaid() runs after a prize was paid.
function wheel.open(art, onPaid)
    local box = panel.open("WheelPanel", texts.get("wheel"), 560, 640, art.panel)
    local disc = ui.image(box, "Wheel", art.wheel, nil, 0.5, 0.5, 0, 30, 380, 380)
    ui.image(box, "Pointer", art.wheel_pointer, nil, 0.5, 0.5, 0, 240, 36, 48)
    local result = ui.text(box, "Result", "", 26, ui.rgba(1, 1, 1), 0.5, 0, 0, 115, 520, 40)
    local spinning = false
    ui.button(box, "Spin", texts.get("spin"), ui.rgba(0.75, 0.45, 0.15), 0.5, 0, 0, 170, 220, 60, function()
        if spinning then return end
        spinning = true
        local sent = session.request(session.ID.wheel, {}, function(prize, err)
            if prize == nil then
                result.Content = texts.get("refused", err)
                spinning = false
                return
            end
            state.last_prize = { slot = prize.slot, gold_won = prize.gold_won }
            -- Clockwise on screen is a negative turn about z.
            local degrees = -(TURNS * 360 + prize.slot * 45)
            local steps = 0
            CS.Engine.Tweens.Float(0, 1, SPIN_SECONDS, function(t)
                local eased = 1 - (1 - t) * (1 - t)
                disc.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(V3(0, 0, 1), math.rad(-degrees * eased))
                local passed = math.floor(eased * (TURNS * 8 + prize.slot))
                if passed > steps then steps = passed sound.effect("tick") end
            end, disc.SceneObject):OnComplete(function()
                state.apply_account(prize.account)
                result.Content = texts.get("wheel_won", prize.gold_won)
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
