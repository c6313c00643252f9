-- Small helpers that build UI objects through the engine's exported types.
local SceneObject = CS.Engine.SceneObject
local UI = CS.Engine.UI
local Color = CS.Engine.Color
local sound = require "demo.sound"

local ui = {}

function ui.rgba(r, g, b, a)
    return Color(r, g, b, a or 1)
end

-- The game's canvases scale so that their 1334 x 750 layout fits the window whole: by the width on a window
-- narrower than that, by the height on a wider one (ui.refit follows a change of the window's shape).
local REFERENCE_ASPECT = 1334 / 750
local fitted = {}
local fittedMatch

local function match()
    return CS.Engine.Screen.Width / CS.Engine.Screen.Height > REFERENCE_ASPECT and 1 or 0
end

function ui.fit(canvas)
    for c in pairs(fitted) do if CS.IsNull(c) then fitted[c] = nil end end
    canvas.MatchWidthOrHeight = match()
    fitted[canvas] = true
end

function ui.refit()
    local m = match()
    if m == fittedMatch then return end
    fittedMatch = m
    for c in pairs(fitted) do
        if CS.IsNull(c) then fitted[c] = nil else c.MatchWidthOrHeight = m end
    end
end

-- A full-screen canvas drawn above the start-up canvas.
function ui.canvas(name, order)
    local go = SceneObject(name, true)
    local canvas = go:AddComponent(UI.Canvas)
    canvas.SortingOrder = order or 0
    ui.fit(canvas)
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

-- Stretches a UI object over its whole parent.
function ui.fill(go)
    go.RectTransform:SetAnchors(0, 0, 1, 1)
    go.RectTransform:SetSizeDelta(0, 0)
    return go
end

-- An image; sprite may be nil for a plain colour.
function ui.image(parent, name, sprite, color, ax, ay, x, y, w, h)
    local image = ui.node(parent, name, ax, ay, x, y, w, h):AddComponent(UI.Image)
    if sprite then image.Sprite = sprite end
    image.Color = color or ui.rgba(1, 1, 1)
    return image
end

-- A text; align is a name of CS.Engine.UI.TextAlignment ("MiddleCenter" when absent).
function ui.text(parent, name, content, size, color, ax, ay, x, y, w, h, align)
    local go = ui.node(parent, name, ax, ay, x, y, w, h)
    local text = go:AddComponent(UI.Text)
    text.Content = content
    text.FontSize = size
    text.Color = color
    text.Alignment = UI.TextAlignment[align or "MiddleCenter"]
    text.RaycastTarget = false
    return text
end

-- Press feedback for a button: it shrinks a little while held and plays the click effect when clicked.
function ui.feedback(button)
    local press = button.SceneObject:AddComponent(CS.TweenExtend)
    press.TransitionScale_Down = 0.9
    press.TransitionDuration = 0.08
    button.OnClick:AddListener(function() sound.effect("click") end)
end

-- A button with a label; every click is logged with the button's name, for the game's makers and its tests.
function ui.button(parent, name, label, color, ax, ay, x, y, w, h, onClick, labelSize)
    local go = ui.node(parent, name, ax, ay, x, y, w, h)
    local image = go:AddComponent(UI.Image)
    image.Color = color
    local button = go:AddComponent(UI.Button)
    ui.feedback(button)
    button.OnClick:AddListener(function() CS.XDebug.Log("demo button clicked " .. name) end)
    if onClick then button.OnClick:AddListener(onClick) end
    local text = ui.text(go, "Label", label, labelSize or 30, ui.rgba(1, 1, 1), 0.5, 0.5, 0, 0, w, h)
    return button, text
end

-- The child at path under a scene object, as a scene object.
function ui.find(root, path)
    local t = root.Transform:Find(path)
    if t == nil then error(root.Name .. " has no child " .. path) end
    return t.SceneObject
end

return ui
