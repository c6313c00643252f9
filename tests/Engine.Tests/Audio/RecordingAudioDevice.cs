/*
 * Stands in for real audio output by turning calls into text that a test can compare. The device
 * and the voices it opens append to one shared list, so the order of calls across clips is kept.
 */
using static System.FormattableString;

namespace Engine.Tests.Audio;

/// <summary>An audio device that writes down what it is told, one line per call: "clip: Start", "clip: volume 0.5".</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<string> Calls = new();

    public IAudioVoice OpenVoice(AudioClip clip)
    {
        Calls.Add($"{clip.Name}: open");
        return new Voice(this, clip.Name);
    }

    /// <summary>
    /// Invariant formatting keeps the point in "master 0.5" under cultures that write a comma.
    /// </summary>
    public void SetMasterVolume(float volume) => Calls.Add(Invariant($"master {volume}"));

    public void Dispose() { }

    private sealed class Voice(RecordingAudioDevice device, string clip) : IAudioVoice
    {
        private void Add(string call) => device.Calls.Add($"{clip}: {call}");
        public void Start() => Add("Start");
        public void Stop() => Add("Stop");
        public void Pause() => Add("Pause");
        public void Resume() => Add("Resume");
        public void SetVolume(float volume) => Add(Invariant($"volume {volume}"));
        public void SetPitch(float pitch) => Add(Invariant($"pitch {pitch}"));
        /// <summary>
        /// Leaves no line, so the list does not depend on how often voices are updated.
        /// </summary>
        public void Update() { }
        public void Dispose() => Add("close");
    }
}
