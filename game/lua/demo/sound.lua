-- Music and effects from the bundle ui/sound, played through the shell's sound manager under its two switches.
local RW = CS.ResourceWaper
local Vector3 = CS.System.Numerics.Vector3

local sound = {}

-- Indices into the Sounds object's effect list.
sound.CLICK, sound.PRESS, sound.WHOOSH = 0, 1, 2

local effects

function demo_on_sounds(sounds)
    CS.Engine.EngineObject.DontDestroyOnLoad(sounds)
    effects = sounds:GetComponent(CS.Wraper.AudiosWaper)
    local music = sounds.Transform:Find("Music").SceneObject:GetComponent(CS.Engine.AudioSource)
    CS.Kov.SoundManager.Instance:PlayBackgroundMusic(music)
    local lengths = {}
    for i = 0, effects.source.Length - 1 do lengths[#lengths + 1] = string.format("%.2f", effects.source[i].Clip.Length) end
    CS.XDebug.Log(string.format("sounds: music %.1f s, effects %s s", music.Clip.Length, table.concat(lengths, ", ")))
end

function sound.start()
    RW.Instantiate("ui/sound.ab", "Sounds", "demo_on_sounds", nil)
end

-- Plays one effect; the manager skips it while effects are off.
function sound.effect(index, pitch)
    if effects ~= nil then effects:Play(index, Vector3.Zero, pitch or 1) end
end

function sound.music_on() return CS.Kov.SoundManager.Instance.MusicOn end
function sound.effects_on() return CS.Kov.SoundManager.Instance.SfxOn end
function sound.set_music(on) CS.Kov.SoundManager.Instance:OnMusic(on) end
function sound.set_effects(on) CS.Kov.SoundManager.Instance:OnSound(on) end

return sound
