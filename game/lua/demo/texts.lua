-- Every text the game shows, in English and Simplified Chinese, from one table. texts.get(key, ...) formats
-- the current language's text with string.format; texts.on_change runs when the language is switched.
local texts = {}

local TABLE = {
    title = { en = "Coin Keeper", zh = "金币守护者" },
    gold = { en = "Gold %s", zh = "金币 %s" },
    gold_label = { en = "Gold", zh = "金币" },
    prizes = { en = "Prizes", zh = "奖品" },
    spun = { en = "Spun today", zh = "今日已转" },
    level = { en = "Level %d", zh = "第 %d 关" },
    locked = { en = "Level %d (locked)", zh = "第 %d 关（未解锁）" },
    best = { en = "best %d", zh = "最佳 %d" },
    wheel = { en = "Daily wheel", zh = "每日转盘" },
    spin = { en = "Spin", zh = "转动" },
    wheel_ready_again = { en = "The daily wheel is ready again", zh = "每日转盘又可以转了" },
    wheel_won = { en = "The wheel gave %s gold", zh = "转盘奖励 %s 金币" },
    achievements = { en = "Achievements: %s", zh = "成就：%s" },
    no_achievements = { en = "Achievements: none yet", zh = "成就：暂无" },
    first_level_finished = { en = "First level finished", zh = "完成第一关" },
    history = { en = "Match history", zh = "对局记录" },
    history_row = { en = "%d.  Level %d   score %d   %s", zh = "%d.  第 %d 关   得分 %d   %s" },
    no_history = { en = "Finish a level to start the history", zh = "完成一关后即有记录" },
    leaderboard = { en = "Leaderboard", zh = "排行榜" },
    leaderboard_title = { en = "Best of level %d", zh = "第 %d 关排行" },
    own_rank = { en = "Your rank: %d", zh = "你的名次：%d" },
    no_rank = { en = "Finish the level to be ranked", zh = "完成本关即可上榜" },
    settings = { en = "Settings", zh = "设置" },
    music = { en = "Music: %s", zh = "音乐：%s" },
    effects = { en = "Effects: %s", zh = "音效：%s" },
    on = { en = "on", zh = "开" },
    off = { en = "off", zh = "关" },
    language = { en = "Language: English", zh = "语言：中文" },
    advert = { en = "Watch an advert: bonus", zh = "看广告领奖励" },
    advert_loading = { en = "Loading an advert…", zh = "正在加载广告…" },
    no_advert = { en = "No advert this time (%s)", zh = "暂时没有广告（%s）" },
    advert_won = { en = "The advert paid %s gold", zh = "广告奖励 %s 金币" },
    close = { en = "Close", zh = "关闭" },
    back = { en = "Lobby", zh = "大厅" },
    coins = { en = "Coins %d / %d", zh = "金币 %d / %d" },
    score = { en = "Score %d", zh = "得分 %d" },
    tutorial = { en = "Click the lit cell: your unit walks to the coin", zh = "点击亮起的格子，角色会走向金币" },
    tap_hint = { en = "Click a cell: your unit walks there", zh = "点击格子，角色会走过去" },
    results = { en = "Level %d done", zh = "第 %d 关完成" },
    results_sent = { en = "Score sent: %s gold won", zh = "成绩已上传：获得 %s 金币" },
    results_waiting = { en = "Offline: the score is sent when the server is back", zh = "离线：服务器恢复后上传成绩" },
    new_best = { en = "New best!", zh = "新纪录！" },
    online = { en = "Online as %s", zh = "已登录：%s" },
    connecting = { en = "Connecting to %s…", zh = "正在连接 %s…" },
    offline = { en = "Offline: no game server at %s (start: DevServers game); retrying", zh = "离线：%s 没有游戏服务器（请启动 DevServers game），正在重试" },
    reconnected = { en = "Reconnected to the server", zh = "已重新连接服务器" },
    refused = { en = "The server refused: %s", zh = "服务器拒绝：%s" },
    needs_server = { en = "This needs the game server; it is offline", zh = "需要游戏服务器，当前离线" },
    missing_texture = { en = "Level %d names a missing texture '%s'; drawn plain", zh = "第 %d 关缺少贴图“%s”，以纯色绘制" },
    save_notice = { en = "Server: %s", zh = "服务器：%s" },
    hit = { en = "Caught! -%d", zh = "被抓住！-%d" },
    trapped = { en = "Trap! -%d", zh = "陷阱！-%d" },
}

local language = "en"
local listeners = {}

function texts.get(key, ...)
    local entry = TABLE[key]
    if entry == nil then return key end
    local text = entry[language] or entry.en
    if select("#", ...) > 0 then return string.format(text, ...) end
    return text
end

function texts.language() return language end

function texts.set_language(lang)
    if TABLE.title[lang] == nil then error("no texts for language " .. tostring(lang)) end
    language = lang
    for _, fn in ipairs(listeners) do fn() end
end

-- A name picked from a { en = ..., zh = ... } table of a level file.
function texts.pick(names)
    if type(names) ~= "table" then return tostring(names) end
    return names[language] or names.en or "?"
end

-- fn runs after every switch of language; it returns a function that stops it.
function texts.on_change(fn)
    listeners[#listeners + 1] = fn
    return function()
        for i, f in ipairs(listeners) do if f == fn then table.remove(listeners, i) return end end
    end
end

return texts
