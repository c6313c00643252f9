-- Settings: the music and effects switches and the language of the texts (kept in the device's profile).
local panel = require "demo.panel"
local sound = require "demo.sound"
local state = require "demo.state"
local texts = require "demo.texts"
local ui = require "demo.ui"

local settings = {}

local function onOff(on) return texts.get(on and "on" or "off") end

function settings.open(art)
    local box = panel.open("SettingsPanel", texts.get("settings"), 520, 480, art.panel)
    local music, effects, language
    local function show()
        music.Content = texts.get("music", onOff(sound.music_on()))
        effects.Content = texts.get("effects", onOff(sound.effects_on()))
        language.Content = texts.get("language")
    end
    local color = ui.rgba(0.3, 0.36, 0.55)
    music = select(2, ui.button(box, "MusicSwitch", "", color, 0.5, 1, 0, -125, 380, 60, function()
        sound.set_music(not sound.music_on())
        show()
    end, 28))
    effects = select(2, ui.button(box, "EffectsSwitch", "", color, 0.5, 1, 0, -200, 380, 60, function()
        sound.set_effects(not sound.effects_on())
        show()
    end, 28))
    language = select(2, ui.button(box, "LanguageSwitch", "", color, 0.5, 1, 0, -275, 380, 60, function()
        settings.set_language(texts.language() == "en" and "zh" or "en")
        settings.open(art)
    end, 28))
    show()
end

function settings.set_language(lang)
    state.language = lang
    state.save_profile()
    texts.set_language(lang)
end

return settings
