namespace Engine;

/// <summary>
/// Plays one clip on its object, with a volume, a pitch and a loop flag, plus any number of one-shot clips over it.
/// The source keeps its own time (real seconds × pitch), so <see cref="IsPlaying"/> and <see cref="Time"/> are the
/// same on every device, the silent one included. Sources play without position (spatial off).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private readonly Playback _main = new();
    private List<Playback>? _oneShots;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            _main.Stop();
            _clip = value;
        }
    }

    /// <summary>0..1; applies at once to the clip and the one-shots playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _main.ApplyVolume(_volume);
            if (_oneShots is not null)
                foreach (var shot in _oneShots) shot.ApplyVolume(_volume);
        }
    }

    /// <summary>Playback speed, 1 for the clip as recorded; not below 0. A pitch of 2 plays twice as fast and ends in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Max(0f, ValueChecks.Check(value, !float.IsNaN(value), "AudioSource.Pitch", "a number"));
            _main.ApplyPitch(_pitch);
            if (_oneShots is not null)
                foreach (var shot in _oneShots) shot.ApplyPitch(_pitch);
        }
    }

    /// <summary>When true the clip starts again at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>True while the clip (not paused) or a one-shot plays.</summary>
    public bool IsPlaying => _main.IsRunning || _oneShots is { Count: > 0 };

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)_main.Position;

    /// <summary>Plays the clip from its beginning. Without a clip, or on an inactive object, it warns and plays nothing.</summary>
    public void Play()
    {
        if (!CanPlay(_clip, nameof(Play))) return;
        _main.Start(_clip!, _volume, _pitch);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _main.Stop();
        if (_oneShots is null) return;
        foreach (var shot in _oneShots) shot.Close();
        _oneShots.Clear();
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause() => _main.Pause();

    public void UnPause() => _main.Resume();

    /// <summary>Plays a clip once over what is playing, at the source's volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot))) return;
        var shot = new Playback { VolumeScale = Math.Clamp(volumeScale, 0f, 1f) };
        shot.Start(clip!, _volume, _pitch);
        (_oneShots ??= new()).Add(shot);
    }

    protected internal override void Update()
    {
        float seconds = Engine.Time.UnscaledDeltaTime * _pitch;
        _main.Advance(seconds, Loop);
        if (_oneShots is null) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Advance(seconds, loop: false)) continue;
            _oneShots[i].Close();
            _oneShots.RemoveAt(i);
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        _main.Close();
    }

    private bool CanPlay(AudioClip? clip, string operation)
    {
        string where = SceneObject.Name;
        if (clip is null || clip.IsDestroyed)
            HostLog.Warning($"AudioSource.{operation} on '{where}': the clip is {(clip is null ? "missing" : "destroyed")}; nothing plays. Set a loaded clip first.");
        else if (!IsActiveAndEnabled)
            HostLog.Warning($"AudioSource.{operation} on '{where}': the source is disabled or its object inactive; nothing plays.");
        else
            return true;
        return false;
    }

    /// <summary>One clip's voice and time.</summary>
    private sealed class Playback
    {
        private IAudioVoice? _voice;
        private IAudioDevice? _device;
        private AudioClip? _clip;
        private int _startFrame;

        public float VolumeScale = 1f;
        public double Position;
        public bool Playing;
        public bool Paused;

        public bool IsRunning => Playing && !Paused;

        public void Start(AudioClip clip, float volume, float pitch)
        {
            var device = AudioOutput.Device;
            if (!ReferenceEquals(clip, _clip) || !ReferenceEquals(device, _device))
            {
                _voice?.Dispose();
                _voice = device.OpenVoice(clip);
                _device = device;
                _clip = clip;
            }
            _voice!.SetVolume(volume * VolumeScale);
            _voice.SetPitch(pitch);
            _voice.Start();
            Position = 0;
            Playing = true;
            Paused = false;
            _startFrame = Engine.Time.FrameCount;
        }

        /// <summary>Moves the time on by the seconds of clip heard this frame; false once it has ended.</summary>
        public bool Advance(double seconds, bool loop)
        {
            if (!IsRunning) return Playing;
            if (_startFrame == Engine.Time.FrameCount) return true; // started this frame: it is heard from the next one
            Position += seconds;
            double length = _clip!.Length;
            if (Position < length)
            {
                _voice!.Update();
                return true;
            }
            if (loop && length > 0)
            {
                Position %= length;
                _voice!.Start();
                return true;
            }
            Stop();
            return false;
        }

        public void Stop()
        {
            if (!Playing) return;
            _voice?.Stop();
            Playing = false;
            Paused = false;
            Position = 0;
        }

        public void Pause()
        {
            if (!IsRunning) return;
            _voice?.Pause();
            Paused = true;
        }

        public void Resume()
        {
            if (!Paused) return;
            _voice?.Resume();
            Paused = false;
        }

        public void ApplyVolume(float volume) => _voice?.SetVolume(volume * VolumeScale);

        public void ApplyPitch(float pitch) => _voice?.SetPitch(pitch);

        public void Close()
        {
            Stop();
            _voice?.Dispose();
            _voice = null;
            _clip = null;
        }
    }
}
