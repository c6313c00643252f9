-- The match history: every level finished on this device (the last state.HISTORY_MAX), newest first, in a
-- panel on the recycling scroll list, so that a thousand plays make no more row objects than the view shows.
local panel = require "demo.panel"
local state = require "demo.state"
local texts = require "demo.texts"
local ui = require "demo.ui"
local UI = CS.Engine.UI

local history = {}

local ROW_H, VIEW_W, VIEW_H = 40, 480, 320

local function rowText(index)
    local plays = state.history
    local play = plays[#plays - index]      -- index 0 is the newest
    return texts.get("history_row", #plays - index, play.level, play.score, os.date("!%Y-%m-%d %H:%M", play.time))
end

function history.open(art)
    local box = panel.open("HistoryPanel", texts.get("history"), 560, 540, art.panel)
    local view = ui.node(box, "HistoryList", 0.5, 0.5, 0, 10, VIEW_W, VIEW_H)
    view:AddComponent(UI.Image).Color = ui.rgba(0, 0, 0, 0.2)
    view:AddComponent(UI.RectMask)
    local content = ui.node(view, "Content", 0.5, 1, 0, 0, VIEW_W, 0)
    content.RectTransform:SetPivot(0.5, 1)
    local template = ui.node(box, "Row", 0, 0, 0, 0, VIEW_W, ROW_H)
    ui.text(template, "Label", "", 19, ui.rgba(1, 1, 1), 0.5, 0.5, 0, 0, VIEW_W - 20, ROW_H, "MiddleLeft")
    template:SetActive(false)
    local scroll = view:AddComponent(UI.ScrollRect)
    scroll.Content = content.RectTransform
    scroll.Horizontal = false
    local list = view:AddComponent(CS.Engine.Recycling.RecyclingList)
    list.ItemTemplate = template
    list.ItemSize = ROW_H
    CS.InfinitScrollWaper.SetInstantiateCallback(view, function(item, index)
        item:Find("Label").SceneObject:GetComponent(UI.Text).Content = rowText(index)
    end)
    if #state.history == 0 then
        ui.text(view, "Empty", texts.get("no_history"), 24, ui.rgba(1, 1, 1, 0.7), 0.5, 0.5, 0, 0, VIEW_W, 60)
    end
    CS.InfinitScrollWaper.FillScroll(view, #state.history, 0)
end

return history
