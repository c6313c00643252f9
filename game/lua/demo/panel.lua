-- A modal panel over the lobby: a dimmed backdrop that takes the pointer, a framed box with a title and a close
-- button. panel.open(title, w, h) returns the box; panel.close() removes the open one. A box is at most MAX_H tall
-- and sits below the lobby's title and above the status bar.
local ui = require "demo.ui"
local texts = require "demo.texts"

local panel = {}

local open
local MAX_H, CENTRE_Y = 540, -45

function panel.close()
    if open ~= nil then CS.Engine.EngineObject.Destroy(open) end
    open = nil
end

function panel.open(name, title, w, h, panelSprite)
    panel.close()
    open = ui.canvas(name, 15)
    ui.fill(ui.node(open, "Backdrop", 0, 0, 0, 0, 0, 0)):AddComponent(CS.Engine.UI.Image).Color = ui.rgba(0, 0, 0, 0.6)
    h = math.min(h, MAX_H)
    local box = ui.image(open, "Box", panelSprite, ui.rgba(0.18, 0.22, 0.34, 1), 0.5, 0.5, 0, CENTRE_Y, w, h).SceneObject
    ui.text(box, "Title", title, 36, ui.rgba(1, 0.86, 0.35), 0.5, 1, 0, -52, w - 80, 50)
    ui.button(box, "Close", texts.get("close"), ui.rgba(0.45, 0.3, 0.35), 0.5, 0, 0, 58, 200, 54, panel.close, 26)
    return box
end

function panel.is_open() return open ~= nil end

return panel
