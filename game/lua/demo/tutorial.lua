-- The first level's tutorial: a veil (the HoleMask widget) over everything but the first coin's cell, with a line
-- that says what to do. A click in the hole walks there; the tutorial goes with the first walk, for good.
local texts = require "demo.texts"
local ui = require "demo.ui"

local tutorial = {}

local BAR_HEIGHT = 72
local canvas

-- Shows the veil with its hole over a cell whose centre is at screen point (sx, sy), size pixels wide;
-- onTap() runs for a click in the hole.
function tutorial.show(sx, sy, size, onTap)
    tutorial.hide()
    canvas = ui.canvas("Tutorial", 11)
    local target = ui.node(canvas, "TutorialTarget", 0, 0, sx, sy, size, size)
    target:AddComponent(CS.Engine.UI.Image).Color = ui.rgba(1, 1, 1, 0.01)
    CS.EventListenerWaper.SetOnClickListener(target, function() onTap() end)
    -- The veil leaves the HUD's bar (the top BAR_HEIGHT units) uncovered, so its "Lobby" button still works.
    local veil = ui.fill(ui.node(canvas, "TutorialVeil", 0, 0, 0, 0, 0, 0))
    veil.RectTransform:SetSizeDelta(0, -BAR_HEIGHT)
    veil.RectTransform:SetAnchoredPosition(0, -BAR_HEIGHT / 2)
    local mask = veil:AddComponent(CS.HoleMask)
    mask.Color = ui.rgba(0, 0, 0, 0.6)
    mask:SetTarget(target.RectTransform)
    ui.text(canvas, "TutorialHint", texts.get("tutorial"), 32, ui.rgba(1, 0.95, 0.7), 0.5, 0, 0, 110, 1000, 50)
end

function tutorial.shown() return canvas ~= nil end

function tutorial.hide()
    if canvas ~= nil then CS.Engine.EngineObject.Destroy(canvas) end
    canvas = nil
end

return tutorial
