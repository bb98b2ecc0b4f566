using System.Runtime.InteropServices;
using AppCore.Platform.Audio;
using AppCore.Platform.Logging;
using Raylib_cs;

namespace AppCore.Desktop.Sound;

/// <summary>
/// Audio through raylib: every effect and music loop is synthesised at start-up, effects play as sounds (with a few
/// aliases each, so quick repeats overlap) and music streams from memory so it loops without a gap. Without an
/// audio device the channels still keep their state and simply make no sound.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private readonly List<Channel> _channels = new();
    private readonly List<IntPtr> _buffers = new();
    private readonly List<DesktopClip> _clips = new();

    private RaylibAudio(bool hasDevice)
    {
        HasDevice = hasDevice;
        Effects = CreateChannel("Effects");
        Music = CreateChannel("Music");
        Music.Loop = true;
    }

    public IAudioChannel Effects { get; }
    public IAudioChannel Music { get; }
    public bool HasDevice { get; }

    private Task<(short[][] Effects, short[][] Music)>? _synthesis;

    /// <summary>
    /// Opens the device (or notes once that there is none) and starts synthesising every clip in the background, so
    /// that the sounds are made while the pictures are painted.
    /// </summary>
    public static RaylibAudio Open(ILog log)
    {
        Native.AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        var hasDevice = Raylib.IsAudioDeviceReady();
        if (!hasDevice) log.Warning("No audio device: the game runs silent.");
        var audio = new RaylibAudio(hasDevice);
        if (hasDevice) audio._synthesis = Task.Run(Synthesise);
        return audio;
    }

    /// <summary>Waits for the synthesis and turns its samples into playable clips.</summary>
    public List<AudioClip> LoadClips() => MakeClips();

    private static readonly string[] EffectNames = SoundNames.Effects.ToArray();

    private static readonly string[] MusicNames =
        [SoundNames.LobbyMusic, .. Enumerable.Range(0, SoundNames.LevelCount).Select(SoundNames.LevelMusic)];

    private static (short[][] Effects, short[][] Music) Synthesise()
    {
        var effects = new short[EffectNames.Length][];
        var music = new short[MusicNames.Length][];
        Parallel.For(0, effects.Length + music.Length, i =>
        {
            if (i < effects.Length) effects[i] = SoundBank.Effect(EffectNames[i]);
            else music[i - effects.Length] = i == effects.Length ? MusicComposer.LobbyLoop() : MusicComposer.LevelLoop(i - effects.Length - 1);
        });
        return (effects, music);
    }

    public IAudioChannel CreateChannel(string name)
    {
        var channel = new Channel(this, name);
        _channels.Add(channel);
        return channel;
    }

    /// <summary>Feeds the music streams; called once per frame.</summary>
    public void Update()
    {
        if (!HasDevice) return;
        for (var i = 0; i < _channels.Count; i++) _channels[i].Update();
    }

    public void Dispose()
    {
        if (HasDevice)
        {
            foreach (var clip in _clips)
            {
                if (clip.IsMusic) Raylib.UnloadMusicStream(clip.Music);
                else
                {
                    foreach (var alias in clip.Aliases) Raylib.UnloadSoundAlias(alias);
                    Raylib.UnloadSound(clip.Sound);
                }
            }
            Raylib.CloseAudioDevice();
        }
        foreach (var buffer in _buffers) Marshal.FreeHGlobal(buffer);
    }

    private List<AudioClip> MakeClips()
    {
        var clips = new List<AudioClip>();
        if (_synthesis == null)
        {
            // Nothing would be heard, so nothing was synthesised; the names still resolve.
            clips.AddRange(EffectNames.Select(n => new AudioClip(n)));
            clips.AddRange(MusicNames.Select(n => new AudioClip(n)));
            return clips;
        }
        var (effectPcm, musicPcm) = _synthesis.GetAwaiter().GetResult();
        for (var i = 0; i < EffectNames.Length; i++) clips.Add(MakeSound(EffectNames[i], effectPcm[i], SoundBank.SampleRate));
        for (var i = 0; i < MusicNames.Length; i++) clips.Add(MakeMusic(MusicNames[i], musicPcm[i], MusicComposer.SampleRate));
        return clips;
    }

    private AudioClip MakeSound(string name, short[] pcm, int rate)
    {
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)rate, SampleSize = 16, Channels = 1, Data = data };
            var sound = Raylib.LoadSoundFromWave(wave);
            var desktop = new DesktopClip { Sound = sound, Aliases = [Raylib.LoadSoundAlias(sound), Raylib.LoadSoundAlias(sound)] };
            _clips.Add(desktop);
            return new AudioClip(name, pcm.Length / (double)rate) { BackendData = desktop };
        }
    }

    private AudioClip MakeMusic(string name, short[] pcm, int rate)
    {
        // raylib streams music from a file image in memory; the image must outlive the stream.
        var size = 44 + pcm.Length * 2;
        var buffer = Marshal.AllocHGlobal(size);
        _buffers.Add(buffer);
        var bytes = new Span<byte>((void*)buffer, size);
        WriteWavHeader(bytes, pcm.Length, rate);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(bytes[44..]);
        var extension = ".wav\0"u8;
        Music music;
        fixed (byte* ext = extension) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)buffer, size);
        music.Looping = true;
        var desktop = new DesktopClip { IsMusic = true, Music = music };
        _clips.Add(desktop);
        return new AudioClip(name, pcm.Length / (double)rate) { BackendData = desktop };
    }

    private static void WriteWavHeader(Span<byte> b, int samples, int rate)
    {
        "RIFF"u8.CopyTo(b);
        BitConverter.TryWriteBytes(b[4..], 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BitConverter.TryWriteBytes(b[16..], 16);
        BitConverter.TryWriteBytes(b[20..], (short)1);
        BitConverter.TryWriteBytes(b[22..], (short)1);
        BitConverter.TryWriteBytes(b[24..], rate);
        BitConverter.TryWriteBytes(b[28..], rate * 2);
        BitConverter.TryWriteBytes(b[32..], (short)2);
        BitConverter.TryWriteBytes(b[34..], (short)16);
        "data"u8.CopyTo(b[36..]);
        BitConverter.TryWriteBytes(b[40..], samples * 2);
    }

    private sealed class DesktopClip
    {
        public bool IsMusic;
        public Raylib_cs.Sound Sound;
        public Raylib_cs.Sound[] Aliases = [];
        public Music Music;
        public int NextAlias;
    }

    private sealed class Channel(RaylibAudio audio, string name) : IAudioChannel
    {
        private AudioClip? _playing;
        private bool _mute;
        private float _volume = 1f;

        public string Name { get; } = name;
        public AudioClip? Clip { get; set; }
        public bool Loop { get; set; }

        public bool Mute
        {
            get => _mute;
            set
            {
                _mute = value;
                ApplyVolume();
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                ApplyVolume();
            }
        }

        public bool IsPlaying { get; private set; }

        public void Play()
        {
            Stop();
            if (Clip == null) return;
            _playing = Clip;
            IsPlaying = true;
            if (!audio.HasDevice || Clip.BackendData is not DesktopClip clip) return;
            if (clip.IsMusic)
            {
                clip.Music.Looping = Loop;
                Raylib.PlayMusicStream(clip.Music);
            }
            else
            {
                Raylib.PlaySound(clip.Sound);
            }
            ApplyVolume();
        }

        public void Stop()
        {
            if (_playing?.BackendData is DesktopClip clip && audio.HasDevice)
            {
                if (clip.IsMusic) Raylib.StopMusicStream(clip.Music);
                else Raylib.StopSound(clip.Sound);
            }
            _playing = null;
            IsPlaying = false;
        }

        public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
        {
            if (!audio.HasDevice || _mute || clip.BackendData is not DesktopClip desktop || desktop.IsMusic) return;
            var voice = desktop.Aliases.Length == 0 ? desktop.Sound : desktop.Aliases[desktop.NextAlias++ % desktop.Aliases.Length];
            if (Raylib.IsSoundPlaying(voice)) voice = desktop.Sound;
            Raylib.SetSoundVolume(voice, _volume * volumeScale);
            Raylib.PlaySound(voice);
        }

        public void Update()
        {
            if (!IsPlaying || _playing?.BackendData is not DesktopClip clip) return;
            if (clip.IsMusic)
            {
                Raylib.UpdateMusicStream(clip.Music);
                if (!Raylib.IsMusicStreamPlaying(clip.Music)) IsPlaying = false;
            }
            else if (!Raylib.IsSoundPlaying(clip.Sound))
            {
                if (Loop) Raylib.PlaySound(clip.Sound);
                else IsPlaying = false;
            }
        }

        private void ApplyVolume()
        {
            if (!audio.HasDevice || _playing?.BackendData is not DesktopClip clip) return;
            var volume = _mute ? 0f : _volume;
            if (clip.IsMusic) Raylib.SetMusicVolume(clip.Music, volume);
            else Raylib.SetSoundVolume(clip.Sound, volume);
        }
    }
}
