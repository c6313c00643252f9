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
-- What each slot pays (the server's list) and its colour in the wheel's picture, for the legend beside the wheel.
local PRIZES = { "100", "250", "500", "1000", "2500", "10000", "100000", "10²¹" }
local COLOURS = { 0xE8504A, 0xF5A623, 0xF8E71C, 0x7ED321, 0x4AC7E8, 0x4A7BE8, 0x9B59D0, 0xE84A9B }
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

local function hex(c)
    return ui.rgba((c >> 16 & 0xFF) / 255, (c >> 8 & 0xFF) / 255, (c & 0xFF) / 255)
end

-- The slots' prizes, a colour swatch and an amount a row, under a heading.
local function legend(box)
    local list = ui.node(box, "Prizes", 0.5, 0.5, 150, 60, 200, 250)
    ui.text(list, "Heading", texts.get("prizes"), 24, ui.rgba(1, 0.86, 0.35), 0.5, 1, 0, -15, 200, 30)
    for i, prize in ipairs(PRIZES) do
        local y = -42 - (i - 1) * 26
        ui.image(list, "Swatch" .. i, nil, hex(COLOURS[i]), 0.5, 1, -60, y, 18, 18).RaycastTarget = false
        ui.text(list, "Prize" .. i, prize, 20, ui.rgba(1, 1, 1), 0.5, 1, 25, y, 140, 26, "MiddleLeft")
    end
end

-- The spin button once the day's spin is used: still there, greyed, saying so.
local function spent(button, label)
    button.Interactable = false
    button.SceneObject:GetComponent(CS.Engine.UI.Image).Color = ui.rgba(0.35, 0.35, 0.4)
    label.Content = texts.get("spun")
end

-- Opens the wheel panel; art holds the lobby's sprites. onPaid() runs after a prize was paid.
function wheel.open(art, onPaid)
    local box = panel.open("WheelPanel", texts.get("wheel"), 560, 540, art.panel)
    local disc = ui.image(box, "Wheel", art.wheel, nil, 0.5, 0.5, -100, 25, 270, 270).SceneObject
    local spinner = disc:AddComponent(CS.SpineWheel)
    spinner:init(SLOTS)
    ui.image(box, "Pointer", art.wheel_pointer, nil, 0.5, 0.5, -100, 170, 30, 40)
    legend(box)
    local result = ui.text(box, "Result", "", 22, ui.rgba(1, 1, 1), 0.5, 0, 0, 115, 500, 50)
    local spinning = false
    local button, label
    button, label = ui.button(box, "Spin", texts.get("spin"), ui.rgba(0.75, 0.45, 0.15), 0.5, 0, 150, 180, 200, 50, function()
        if spinning or not button.Interactable then return end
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
                spent(button, label)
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
    end, 26)
    if not state.wheel_ready and state.online then spent(button, label) end
end

return wheel
