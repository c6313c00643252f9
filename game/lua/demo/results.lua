-- The results of a level over the level's world: coins and score, the score sent to the server (or kept until
-- it is back), and the way back to the lobby.
local session = require "demo.session"
local state = require "demo.state"
local texts = require "demo.texts"
local ui = require "demo.ui"

local results = {}

local plays = 0

-- An id the server uses to pay a result once, even when it is sent again after a reconnect.
local function playId(levelNumber)
    plays = plays + 1
    return string.format("%s-%d-%d-%d", state.account, levelNumber, os.time(), plays)
end

function results.show(result, art, onBack)
    local canvas = ui.canvas("ResultsScreen", 12)
    ui.fill(ui.node(canvas, "Backdrop", 0, 0, 0, 0, 0, 0)):AddComponent(CS.Engine.UI.Image).Color = ui.rgba(0, 0, 0, 0.55)
    local box = ui.image(canvas, "Box", art.panel, ui.rgba(0.18, 0.22, 0.34, 1), 0.5, 0.5, 0, 0, 600, 420).SceneObject
    ui.text(box, "Title", texts.get("results", result.level), 44, ui.rgba(1, 0.86, 0.35), 0.5, 1, 0, -50, 560, 60)
    ui.text(box, "Coins", texts.get("coins", result.coins, result.coins), 30, ui.rgba(1, 1, 1), 0.5, 1, 0, -120, 560, 40)
    ui.text(box, "Score", texts.get("score", result.score), 34, ui.rgba(1, 1, 1), 0.5, 1, 0, -170, 560, 44)
    local sent = ui.text(box, "Sent", "…", 24, ui.rgba(0.7, 0.95, 0.7), 0.5, 1, 0, -230, 560, 60)
    ui.button(box, "BackToLobby", texts.get("back"), ui.rgba(0.2, 0.5, 0.35), 0.5, 0, 0, 60, 260, 66, function()
        CS.Engine.EngineObject.Destroy(canvas)
        onBack()
    end, 30)

    local message = { level = result.level, score = result.score, coins = result.coins, play_id = playId(result.level) }
    state.last_result = { level = result.level, score = result.score, coins = result.coins, sent = false }
    local online = session.send_result(message, function(reward, err)
        if reward == nil then
            if not CS.IsNull(sent) then sent.Content = texts.get("refused", err) end
            return
        end
        state.apply_account(reward.account)
        state.best[result.level] = math.max(state.best[result.level] or 0, result.score)
        state.last_result.sent, state.last_result.gold_won = true, reward.gold_won
        CS.XDebug.Log(string.format("demo: level %d score %d sent, %s gold won", result.level, result.score, reward.gold_won))
        if not CS.IsNull(sent) then
            sent.Content = texts.get("results_sent", reward.gold_won) .. (reward.new_best and ("  " .. texts.get("new_best")) or "")
        end
    end)
    if not online then sent.Content = texts.get("results_waiting") end
    return canvas
end

return results
