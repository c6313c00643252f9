-- The daily prize wheel: the server chooses the slot and pays it; the wheel (the SpineWheel widget) spins to that
-- slot under the pointer, then the panel says what it gave. Slot i is centred i x 45 degrees clockwise from the
-- top of the wheel picture, as the widget counts its slots.
local panel = require "demo.panel"
local session = require "demo.session"
local sound = require "demo.sound"
local state = require "demo.state"
local texts = require "demo.texts"
local ui = require "demo.ui"

local wheel = {}

local SLOTS = 8
local REMINDER_ID = 1
local finishing   -- what to do when the wheel stops

-- A notification when the wheel turns again: at the next UTC midnight, or _WHEEL_REMINDER_SECONDS after the
-- spin where the start-up configuration sets it (development). Without a desktop notification service the
-- shell shows it in the window.
local function remind()
    local seconds = _WHEEL_REMINDER_SECONDS
    if seconds == nil then
        local t = os.date("!*t")
        seconds = 86400 - (t.hour * 3600 + t.min * 60 + t.sec)
    end
    CS.XPushWaper.SendNotification(REMINDER_ID, math.floor(seconds * 1000), texts.get("title"), texts.get("wheel_ready_again"))
end

-- Called by the wheel widget when a spin ends.
function SpineWheel_OnWheelEnd_CsharpCall(slot)
    local finish = finishing
    finishing = nil
    if finish then finish(slot) end
end

-- Opens the wheel panel; art holds the lobby's sprites. onPaid() runs after a prize was paid.
function wheel.open(art, onPaid)
    local box = panel.open("WheelPanel", texts.get("wheel"), 560, 640, art.panel)
    local disc = ui.image(box, "Wheel", art.wheel, nil, 0.5, 0.5, 0, 50, 340, 340).SceneObject
    local spinner = disc:AddComponent(CS.SpineWheel)
    spinner:init(SLOTS)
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
            finishing = function()
                state.apply_account(prize.account)
                remind()
                sound.effect("win")
                spinning = false
                if CS.IsNull(result) then return end
                result.Content = texts.get("wheel_won", prize.gold_won)
                CS.XDebug.Log(string.format("demo: wheel slot %d paid %s", prize.slot, prize.gold_won))
                onPaid()
            end
            spinner:Wheel(prize.slot)
        end)
        if not sent then
            result.Content = texts.get("needs_server")
            spinning = false
        end
    end, 28)
end

return wheel
