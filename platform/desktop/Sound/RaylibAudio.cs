/*
 * Plays synthesised sounds through raylib and owns the native resources behind them. Open starts
 * the synthesis on background threads; LoadClips waits for it and makes the raylib objects on the
 * caller's thread, hanging a DesktopClip on each AudioClip as its BackendData. Channels find that
 * DesktopClip again when they play, and Update must run regularly to refill the music and notice
 * sounds that have ended. Dispose releases clips, device and buffers, in that order.
 */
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
    /// <summary>
    /// Unmanaged WAV images that the music streams read from while they play; freed in Dispose
    /// after the streams are unloaded.
    /// </summary>
    private readonly List<IntPtr> _buffers = new();
    private readonly List<DesktopClip> _clips = new();

    private RaylibAudio(bool hasDevice, IReadOnlyList<SoundOrder> sounds)
    {
        HasDevice = hasDevice;
        _sounds = sounds;
        Effects = CreateChannel("Effects");
        Music = CreateChannel("Music");
        Music.Loop = true;
    }

    public IAudioChannel Effects { get; }
    public IAudioChannel Music { get; }
    public bool HasDevice { get; }

    /// <summary>
    /// Stays null without a device, which is how MakeClips knows to return clips with a name and no
    /// sound.
    /// </summary>
    private Task<short[][]>? _synthesis;
    private readonly IReadOnlyList<SoundOrder> _sounds;

    /// <summary>
    /// Opens the device (or notes once that there is none) and starts synthesising every sound the game asks for in
    /// the background, so that the sounds are made while the pictures are painted.
    /// </summary>
    public static RaylibAudio Open(ILog log, IReadOnlyList<SoundOrder> sounds)
    {
        Native.AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        var hasDevice = Raylib.IsAudioDeviceReady();
        if (!hasDevice) log.Warning("No audio device: the game runs silent.");
        var audio = new RaylibAudio(hasDevice, sounds);
        // The background work makes plain sample arrays and leaves the raylib objects to
        // MakeClips.
        if (hasDevice) audio._synthesis = Task.Run(() => Synthesise(sounds));
        return audio;
    }

    /// <summary>Waits for the synthesis and turns its samples into playable clips.</summary>
    public List<AudioClip> LoadClips() => MakeClips();

    private static short[][] Synthesise(IReadOnlyList<SoundOrder> sounds)
    {
        var pcm = new short[sounds.Count][];
        // Each index writes its own slot, so no lock is needed and the results keep the order of
        // the orders, however the work is spread.
        Parallel.For(0, sounds.Count, i => pcm[i] = sounds[i].Synthesis.Make());
        return pcm;
    }

    /// <summary>
    /// The channel stays in the list for the life of this object, so Update reaches it without
    /// further registration.
    /// </summary>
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
            // Aliases share the sample data of their sound, so they go before it, and all clips go
            // before the device closes.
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
        // Comes last because a stream may read its buffer until it is unloaded. Without a device
        // the list is empty.
        foreach (var buffer in _buffers) Marshal.FreeHGlobal(buffer);
    }

    private List<AudioClip> MakeClips()
    {
        // Without a device nothing would be heard, so nothing was synthesised; the names still resolve.
        if (_synthesis == null) return _sounds.Select(s => new AudioClip(s.Name)).ToList();
        // Blocks until the synthesis is done; if making a sound failed, the exception is thrown
        // here.
        var pcm = _synthesis.GetAwaiter().GetResult();
        var clips = new List<AudioClip>();
        for (var i = 0; i < _sounds.Count; i++)
        {
            // Samples and orders are matched by index, so the list of sounds must not change
            // between Open and this call.
            var (name, synthesis) = _sounds[i];
            clips.Add(synthesis.IsMusic ? MakeMusic(name, pcm[i], synthesis.SampleRate) : MakeSound(name, pcm[i], synthesis.SampleRate));
        }
        return clips;
    }

    private AudioClip MakeSound(string name, short[] pcm, int rate)
    {
        // The array needs pinning only during the load, because raylib copies the samples into its
        // own buffer.
        fixed (short* data = pcm)
        {
            // With one channel a sample is also a frame, so the array's length serves as the
            // count.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)rate, SampleSize = 16, Channels = 1, Data = data };
            var sound = Raylib.LoadSoundFromWave(wave);
            // Two aliases and the sound itself let three plays of one effect overlap without
            // storing the samples again.
            var desktop = new DesktopClip { Sound = sound, Aliases = [Raylib.LoadSoundAlias(sound), Raylib.LoadSoundAlias(sound)] };
            _clips.Add(desktop);
            return new AudioClip(name, pcm.Length / (double)rate) { BackendData = desktop };
        }
    }

    private AudioClip MakeMusic(string name, short[] pcm, int rate)
    {
        // raylib streams music from a file image in memory; the image must outlive the stream.
        var size = 44 + pcm.Length * 2;
        // Unmanaged memory is not moved by the garbage collector, so raylib's pointer into it
        // stays valid after this method returns.
        var buffer = Marshal.AllocHGlobal(size);
        _buffers.Add(buffer);
        var bytes = new Span<byte>((void*)buffer, size);
        WriteWavHeader(bytes, pcm.Length, rate);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(bytes[44..]);
        // The explicit zero ends the string for raylib, which takes a C string and picks its
        // decoder by the extension.
        var extension = ".wav\0"u8;
        Music music;
        fixed (byte* ext = extension) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)buffer, size);
        music.Looping = true;
        var desktop = new DesktopClip { IsMusic = true, Music = music };
        _clips.Add(desktop);
        return new AudioClip(name, pcm.Length / (double)rate) { BackendData = desktop };
    }

    /// <summary>
    /// Fills the 44 bytes before the samples for 16-bit mono PCM; MakeMusic's size and copy offset
    /// rely on that length.
    /// </summary>
    private static void WriteWavHeader(Span<byte> b, int samples, int rate)
    {
        "RIFF"u8.CopyTo(b);
        // The size counts what follows this field: 44 header bytes less the first 8, plus the
        // data. 1000 samples give 2036.
        BitConverter.TryWriteBytes(b[4..], 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BitConverter.TryWriteBytes(b[16..], 16);
        BitConverter.TryWriteBytes(b[20..], (short)1);
        BitConverter.TryWriteBytes(b[22..], (short)1);
        BitConverter.TryWriteBytes(b[24..], rate);
        // Two bytes a sample and one channel, so bytes per second are twice the rate and a frame
        // is 2 bytes.
        BitConverter.TryWriteBytes(b[28..], rate * 2);
        BitConverter.TryWriteBytes(b[32..], (short)2);
        BitConverter.TryWriteBytes(b[34..], (short)16);
        "data"u8.CopyTo(b[36..]);
        BitConverter.TryWriteBytes(b[40..], samples * 2);
    }

    /// <summary>
    /// A class, so that the channels share one copy: Play changes Music.Looping in place and
    /// NextAlias advances for all of them.
    /// </summary>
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
        /// <summary>
        /// The clip that was started, kept apart from Clip so that Stop, Update and the volume
        /// still reach it after Clip is set to another.
        /// </summary>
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
                // Reaches only a clip started by Play; with nothing playing the value is kept, and
                // the next Play applies it.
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
            // Playing again restarts from the beginning, and with no Clip set the call amounts to
            // a Stop.
            Stop();
            if (Clip == null) return;
            _playing = Clip;
            IsPlaying = true;
            // The state is set before this check, so a silent channel reports IsPlaying until Stop
            // is called.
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
            // raylib keeps the volume on the sound itself, and a one-shot may have left another
            // value there.
            ApplyVolume();
        }

        public void Stop()
        {
            // Silences the clip started by Play; one-shots running on aliases ring out.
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
            // A one-shot is dropped, not held back, while the channel is muted. Music clips are
            // ignored, as they have no Sound to play.
            if (!audio.HasDevice || _mute || clip.BackendData is not DesktopClip desktop || desktop.IsMusic) return;
            // Takes the aliases in turn: 0, 1, 0, 1.
            var voice = desktop.Aliases.Length == 0 ? desktop.Sound : desktop.Aliases[desktop.NextAlias++ % desktop.Aliases.Length];
            // When that alias is still busy the sound itself is used, and restarts if it was
            // already playing.
            if (Raylib.IsSoundPlaying(voice)) voice = desktop.Sound;
            // Set once at the start, so later changes of the channel's volume do not reach a
            // one-shot under way.
            Raylib.SetSoundVolume(voice, _volume * volumeScale);
            Raylib.PlaySound(voice);
        }

        public void Update()
        {
            if (!IsPlaying || _playing?.BackendData is not DesktopClip clip) return;
            if (clip.IsMusic)
            {
                // The stream holds only a short stretch of decoded music and falls silent if this
                // is not called often enough.
                Raylib.UpdateMusicStream(clip.Music);
                if (!Raylib.IsMusicStreamPlaying(clip.Music)) IsPlaying = false;
            }
            else if (!Raylib.IsSoundPlaying(clip.Sound))
            {
                // An effect has no looping of its own, so it is started again at the first update
                // after it ends.
                if (Loop) Raylib.PlaySound(clip.Sound);
                else IsPlaying = false;
            }
        }

        private void ApplyVolume()
        {
            if (!audio.HasDevice || _playing?.BackendData is not DesktopClip clip) return;
            // Muting leaves the stored volume alone, so unmuting brings it back.
            var volume = _mute ? 0f : _volume;
            if (clip.IsMusic) Raylib.SetMusicVolume(clip.Music, volume);
            else Raylib.SetSoundVolume(clip.Sound, volume);
        }
    }
}
