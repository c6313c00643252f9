-- A modal panel over the lobby: a dimmed backdrop that takes the pointer, a framed box with a title and a close
-- button. panel.open(title, w, h) returns the box; panel.close() removes the open one.
local ui = require "demo.ui"
local texts = require "demo.texts"

local panel = {}

local open

function panel.close()
    if open ~= nil then CS.Engine.EngineObject.Destroy(open) end
    open = nil
end

function panel.open(name, title, w, h, panelSprite)
    panel.close()
    open = ui.canvas(name, 15)
    ui.fill(ui.node(open, "Backdrop", 0, 0, 0, 0, 0, 0)):AddComponent(CS.Engine.UI.Image).Color = ui.rgba(0, 0, 0, 0.6)
    local box = ui.image(open, "Box", panelSprite, ui.rgba(0.18, 0.22, 0.34, 1), 0.5, 0.5, 0, 0, w, h).SceneObject
    ui.text(box, "Title", title, 40, ui.rgba(1, 0.86, 0.35), 0.5, 1, 0, -40, w - 40, 60)
    ui.button(box, "Close", texts.get("close"), ui.rgba(0.45, 0.3, 0.35), 0.5, 0, 0, 45, 200, 60, panel.close, 26)
    return box
end

function panel.is_open() return open ~= nil end

return panel
