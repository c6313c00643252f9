-- The leaderboard of one level, from the server: the best scores, highest first, and the player's own rank.
local panel = require "demo.panel"
local session = require "demo.session"
local state = require "demo.state"
local texts = require "demo.texts"
local ui = require "demo.ui"

local leaderboard = {}

local ROWS = 8

function leaderboard.open(art, levelNumber)
    local box = panel.open("LeaderboardPanel", texts.get("leaderboard_title", levelNumber), 560, 540, art.panel)
    local lines = ui.text(box, "Entries", "…", 22, ui.rgba(1, 1, 1), 0.5, 0.5, 0, 30, 460, 8 * 27, "UpperLeft")
    local own = ui.text(box, "OwnRank", "", 24, ui.rgba(1, 0.86, 0.35), 0.5, 0, 0, 120, 460, 40)
    local sent = session.request(session.ID.leaderboard, { level = levelNumber, limit = ROWS }, function(board, err)
        if CS.IsNull(lines) then return end
        if board == nil then lines.Content = texts.get("refused", err) return end
        state.leaderboard = board
        CS.XDebug.Log(string.format("demo: leaderboard of level %d, %d entries", levelNumber, #board.entries))
        local text = {}
        for _, entry in ipairs(board.entries) do
            text[#text + 1] = string.format("%d.  %s   %d", entry.rank, entry.nickname, entry.score)
        end
        lines.Content = table.concat(text, "\n")
        own.Content = board.own_rank > 0 and texts.get("own_rank", board.own_rank) or texts.get("no_rank")
    end)
    if not sent then lines.Content = texts.get("needs_server") end
end

return leaderboard
