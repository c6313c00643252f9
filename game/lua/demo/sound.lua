-- Music and effects from the bundle ui/sound, played through the shell's sound manager under its two switches.
local Vector3 = CS.System.Numerics.Vector3
local manager = CS.Kov.SoundManager

local sound = {}

-- Names of the Sounds object's effects, in the order of its effect list.
local EFFECTS = { "click", "coin", "step", "hit", "trap", "tick", "win", "lose" }
local index = {}
for i, name in ipairs(EFFECTS) do index[name] = i - 1 end

local effects, music, playing

function demo_on_sounds(sounds)
    CS.Engine.EngineObject.DontDestroyOnLoad(sounds)
    effects = sounds:GetComponent(CS.Wraper.AudiosWaper)
    music = {
        lobby = sounds.Transform:Find("Lobby").SceneObject:GetComponent(CS.Engine.AudioSource),
        level = sounds.Transform:Find("Level").SceneObject:GetComponent(CS.Engine.AudioSource),
    }
    sound.music("lobby")
end

function sound.start()
    CS.ResourceWaper.Instantiate("ui/sound.ab", "Sounds", "demo_on_sounds", nil)
end

-- Plays one effect by name; the manager skips it while effects are off.
function sound.effect(name, pitch)
    if effects ~= nil then effects:Play(index[name] or 0, Vector3.Zero, pitch or 1) end
end

-- Switches the looping music to the lobby's or the level's.
function sound.music(name)
    if music == nil or playing == name then return end
    playing = name
    manager.Instance:PlayBackgroundMusic(music[name])
end

function sound.music_on() return manager.Instance.MusicOn end
function sound.effects_on() return manager.Instance.SfxOn end
function sound.set_music(on) manager.Instance:OnMusic(on) end
function sound.set_effects(on) manager.Instance:OnSound(on) end

return sound
