-- Small helpers that build UI objects through the engine's exported types.
local SceneObject = CS.Engine.SceneObject
local UI = CS.Engine.UI
local Color = CS.Engine.Color
local sound = require "demo.sound"

local ui = {}

function ui.rgba(r, g, b, a)
    return Color(r, g, b, a or 1)
end

-- A full-screen canvas drawn above the start-up canvas.
function ui.canvas(name, order)
    local go = SceneObject(name, true)
    local canvas = go:AddComponent(UI.Canvas)
    canvas.SortingOrder = order or 0
    return go
end

-- A UI object under parent, anchored at (ax, ay) of the parent, centred at (x, y), w by h canvas units.
function ui.node(parent, name, ax, ay, x, y, w, h)
    local go = SceneObject(name, true)
    go.Transform:SetParent(parent.Transform, false)
    local rt = go.RectTransform
    rt:SetAnchors(ax, ay, ax, ay)
    rt:SetAnchoredPosition(x, y)
    rt:SetSizeDelta(w, h)
    return go
end

-- A text; align is a name of CS.Engine.UI.TextAlignment ("MiddleCenter" when absent).
function ui.text(parent, name, content, size, color, ax, ay, x, y, w, h, align)
    local go = ui.node(parent, name, ax, ay, x, y, w, h)
    local text = go:AddComponent(UI.Text)
    text.Content = content
    text.FontSize = size
    text.Color = color
    text.Alignment = UI.TextAlignment[align or "MiddleCenter"]
    return text
end

-- Press feedback for a button: it shrinks a little while held and plays the click effect when clicked.
function ui.feedback(button)
    local press = button.SceneObject:AddComponent(CS.TweenExtend)
    press.TransitionScale_Down = 0.9
    press.TransitionDuration = 0.08
    button.OnClick:AddListener(function() sound.effect(sound.CLICK) end)
end

function ui.button(parent, name, label, color, ax, ay, x, y, w, h, onClick, labelSize)
    local go = ui.node(parent, name, ax, ay, x, y, w, h)
    local image = go:AddComponent(UI.Image)
    image.Color = color
    local button = go:AddComponent(UI.Button)
    ui.feedback(button)
    if onClick then button.OnClick:AddListener(onClick) end
    local text = ui.text(go, "Label", label, labelSize or 30, ui.rgba(1, 1, 1), 0.5, 0.5, 0, 0, w, h)
    text.RaycastTarget = false
    return button, text
end

return ui
