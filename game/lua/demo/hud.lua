-- The status bar across every screen: the server connection and the game's last notice, bottom of the screen.
local session = require "demo.session"
local state = require "demo.state"
local ui = require "demo.ui"

local hud = {}

function hud.start()
    local canvas = ui.canvas("DemoHud", 20)
    CS.Engine.EngineObject.DontDestroyOnLoad(canvas)
    local back = ui.node(canvas, "StatusBar", 0.5, 0, 0, 22, 0, 44)
    back.RectTransform:SetAnchors(0, 0, 1, 0)
    back:AddComponent(CS.Engine.UI.Image).Color = ui.rgba(0, 0, 0, 0.55)
    back:GetComponent(CS.Engine.UI.Image).RaycastTarget = false
    local status = ui.text(canvas, "Status", "", 22, ui.rgba(0.95, 0.9, 0.7), 0.5, 0, 0, 22, 1300, 40)
    local function show()
        local dot = state.online and "● " or "○ "
        local pending = #state.pending > 0 and string.format("   [%d]", #state.pending) or ""
        status.Content = dot .. state.notice .. pending
    end
    session.on_change(show)
    show()
end

return hud
