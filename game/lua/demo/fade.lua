-- A full-screen black veil above every screen: fade.out darkens it, then runs a function; fade.into clears it,
-- then runs the function it is given, if any.
-- While it shows, it takes the pointer, so nothing under it is pressed mid-fade.
local UI = CS.Engine.UI
local ui = require "demo.ui"

local fade = {}

local DURATION = 0.35
local clear, black = ui.rgba(0, 0, 0, 0), ui.rgba(0, 0, 0, 1)

local veilCanvas = ui.canvas("DemoFade", 40)
CS.Engine.EngineObject.DontDestroyOnLoad(veilCanvas)
local veilObject = ui.node(veilCanvas, "Veil", 0.5, 0.5, 0, 0, 0, 0)
veilObject.RectTransform:SetAnchors(0, 0, 1, 1)
local veil = veilObject:AddComponent(UI.Image)
veil.Color = clear
veil.RaycastTarget = false

-- The fade routines run by game time; the same time is waited here through a float tween.
local function after(seconds, fn)
    CS.Engine.Tweens.Float(0, 1, seconds, function() end, veil):OnComplete(fn)
end

function fade.out(thenDo)
    veil.RaycastTarget = true
    -- FadeColorImage runs from its target back to its source.
    CS.FadeWaper.Instance:FadeColorImage(veil, DURATION, black, clear)
    after(DURATION, thenDo)
end

function fade.into(thenDo)
    CS.FadeWaper.Instance:FadeColorImage(veil, DURATION, clear, black)
    after(DURATION, function()
        veil.RaycastTarget = false
        if thenDo then thenDo() end
    end)
end

return fade
