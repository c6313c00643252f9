/*
 * Gives the engine's audio sources voices that sound through Raylib. Install opens the device and
 * puts itself in AudioOutput.Device, remembering the device it replaced. OpenVoice then hands out
 * voices, which the caller drives and disposes. Device and voices share the open-voice set and the
 * closed flag: once either side is disposed, calls on a voice do nothing. Teardown has a fixed
 * order, voices, then decoded sounds, then the device itself.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays sources through Raylib's audio device. A short clip is decoded once into a sound that each voice plays
/// through an alias; a streamed clip gets a music stream per voice, read from a native copy of its file.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Keyed by clip identity, so two clips with equal content are decoded separately. Entries stay
    /// until the device is disposed, because aliases play from their samples.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _decoded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Voice> _voices = new();
    private readonly IAudioDevice _previous;
    private bool _closed;

    private RaylibAudioDevice(IAudioDevice previous) => _previous = previous;

    /// <summary>
    /// Opens the audio device and makes it the run's; disposing closes it and puts the previous device back. Where no
    /// device opens it says so once and returns null: sources then play silent on the null device, timed the same.
    /// </summary>
    public static RaylibAudioDevice? Install()
    {
        // Has to come before the device is opened, since that is when ALSA writes its errors.
        AlsaErrors.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            HostLog.Warning("No audio device opened (see the warning above); sound plays silent, with its timing kept.");
            return null;
        }
        var device = new RaylibAudioDevice(AudioOutput.Device);
        AudioOutput.Device = device;
        return device;
    }

    public IAudioVoice OpenVoice(AudioClip clip)
    {
        // Opening a voice on a closed device throws, whereas SetMasterVolume quietly does nothing.
        ObjectDisposedException.ThrowIf(_closed, this);
        Voice voice = clip.IsStreamed ? new StreamVoice(this, clip) : new SoundVoice(this, Decoded(clip));
        _voices.Add(voice);
        return voice;
    }

    public void SetMasterVolume(float volume)
    {
        if (!_closed) Raylib.SetMasterVolume(volume);
    }

    public void Dispose()
    {
        if (_closed) return;
        // Walks a copy, because each voice removes itself from the set. Voices go before the
        // sounds whose samples their aliases share.
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        foreach (var sound in _decoded.Values) Raylib.UnloadSound(sound);
        _decoded.Clear();
        // Set only after the voices are disposed: with it set, Live is false and their Dispose
        // would return without releasing anything.
        _closed = true;
        Raylib.CloseAudioDevice();
        // A device installed later by someone else is left in place.
        if (ReferenceEquals(AudioOutput.Device, this)) AudioOutput.Device = _previous;
    }

    private Sound Decoded(AudioClip clip)
    {
        if (_decoded.TryGetValue(clip, out var sound)) return sound;
        var wave = Raylib.LoadWaveFromMemory(FileType(clip), clip.CopyFile());
        sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) HostLog.Warning($"The sound '{clip.Name}' could not be decoded for the audio device; it plays silent.");
        // A failed decode is kept too, so its warning appears once per clip and not once per
        // voice.
        _decoded[clip] = sound;
        return sound;
    }

    /// <summary>
    /// Raylib picks its decoder by this extension, dot included; every format other than Ogg is
    /// passed as WAV.
    /// </summary>
    private static string FileType(AudioClip clip) => clip.Format == AudioFileFormat.Ogg ? ".ogg" : ".wav";

    private abstract class Voice(RaylibAudioDevice device) : IAudioVoice
    {
        /// <summary>
        /// Guards the native calls: after the voice or its device is disposed, the handles behind
        /// them are gone.
        /// </summary>
        protected bool Live => !device._closed && !_disposed;
        private bool _disposed;

        public abstract void Start();
        public abstract void Stop();
        public abstract void Pause();
        public abstract void Resume();
        public abstract void SetVolume(float volume);
        public abstract void SetPitch(float pitch);
        public virtual void Update() { }
        protected abstract void Release();

        /// <summary>
        /// A second call returns early, so Release runs at most once and the native memory is not
        /// freed twice.
        /// </summary>
        public void Dispose()
        {
            if (!Live) return;
            Release();
            _disposed = true;
            device._voices.Remove(this);
        }
    }

    private sealed class SoundVoice(RaylibAudioDevice device, Sound decoded) : Voice(device)
    {
        /// <summary>
        /// An alias has its own playback position, volume and pitch over shared samples, so several
        /// voices can play one clip at the same time.
        /// </summary>
        private readonly Sound _sound = Raylib.LoadSoundAlias(decoded);

        public override void Start()
        {
            if (Live) Raylib.PlaySound(_sound);
        }

        public override void Stop()
        {
            if (Live) Raylib.StopSound(_sound);
        }

        public override void Pause()
        {
            if (Live) Raylib.PauseSound(_sound);
        }

        public override void Resume()
        {
            if (Live) Raylib.ResumeSound(_sound);
        }

        public override void SetVolume(float volume)
        {
            if (Live) Raylib.SetSoundVolume(_sound, volume);
        }

        public override void SetPitch(float pitch)
        {
            if (Live) Raylib.SetSoundPitch(_sound, pitch);
        }

        /// <summary>
        /// Frees the alias only; the samples stay for other voices of the clip.
        /// </summary>
        protected override void Release() => Raylib.UnloadSoundAlias(_sound);
    }

    private sealed class StreamVoice : Voice
    {
        private readonly byte* _file; // the stream reads from it while it plays
        private Music _music;

        public StreamVoice(RaylibAudioDevice device, AudioClip clip) : base(device)
        {
            var file = clip.CopyFile();
            // Native memory, because Raylib keeps the pointer after the load call and a managed
            // array could be moved or collected. This voice owns it until Release.
            _file = (byte*)NativeMemory.Alloc((nuint)file.Length);
            file.CopyTo(new Span<byte>(_file, file.Length));
            fixed (sbyte* type = FileTypeBytes(clip))
                _music = Raylib.LoadMusicStreamFromMemory(type, _file, file.Length);
            _music.Looping = false; // the source restarts it at its end, on its own clock
            if (!Raylib.IsMusicValid(_music)) HostLog.Warning($"The sound '{clip.Name}' could not be opened as a stream; it plays silent.");
        }

        /// <summary>
        /// Raylib expects a C string, so ".ogg" becomes five bytes, the last one zero.
        /// </summary>
        private static sbyte[] FileTypeBytes(AudioClip clip) =>
            Array.ConvertAll(System.Text.Encoding.ASCII.GetBytes(FileType(clip) + "\0"), b => (sbyte)b);

        public override void Start()
        {
            if (!Live) return;
            // Stopping rewinds the stream, so Start plays from the beginning even when the voice
            // was paused or already playing.
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
        }

        public override void Stop()
        {
            if (Live) Raylib.StopMusicStream(_music);
        }

        public override void Pause()
        {
            if (Live) Raylib.PauseMusicStream(_music);
        }

        public override void Resume()
        {
            if (Live) Raylib.ResumeMusicStream(_music);
        }

        public override void SetVolume(float volume)
        {
            if (Live) Raylib.SetMusicVolume(_music, volume);
        }

        public override void SetPitch(float pitch)
        {
            if (Live) Raylib.SetMusicPitch(_music, pitch);
        }

        /// <summary>
        /// Raylib decodes a stream in small pieces, and only when this is called; without regular
        /// calls the buffers run dry while the music plays.
        /// </summary>
        public override void Update()
        {
            if (Live) Raylib.UpdateMusicStream(_music);
        }

        protected override void Release()
        {
            // The stream is unloaded before its bytes are freed, as its decoder reads from them.
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_file);
        }
    }
}
