/*
 * Mixes sound into one mono float buffer. Tone, Noise and Drum each add to what is there, so they
 * can overlap in any number; Reverb then treats the whole mix, and ToPcm16 scales it to 16 bits.
 * That order matters, because notes added after Reverb stay dry. The buffer and the noise state
 * are changed without locks, so an instance belongs to one thread at a time.
 */
using System.Runtime.CompilerServices;
namespace AppCore.Desktop.Sound;

/// <summary>
/// Small building blocks for synthesised sound: notes added into a float buffer, envelopes, noise and a reverb.
/// Buffers can wrap around, so a music loop's tails carry into its start and the loop has no seam.
/// </summary>
internal sealed class Synth(int sampleRate, int length, bool wrap)
{
    /// <summary>
    /// Must not be zero, since the shifts in NextNoise would then give zero for ever. The fixed
    /// start makes the same calls yield the same noise.
    /// </summary>
    private uint _noise = 0x9E3779B9;

    public int SampleRate { get; } = sampleRate;
    public float[] Buffer { get; } = new float[length];

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz; 12 notes up doubles it, so 81 gives 880.
    /// </summary>
    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        // The low 24 bits run from 0 to 16777215, which the division and subtraction map onto -1
        // to 1.
        return (_noise & 0xFFFFFF) / 8388607.5f - 1f;
    }

    private void Add(int index, float value)
    {
        // The second modulo brings negative indexes into range: in a buffer of 100, 105 becomes 5
        // and -3 becomes 97. Without wrapping, the unsigned comparison drops both negative and too
        // large indexes in one test.
        if (wrap) index = ((index % Buffer.Length) + Buffer.Length) % Buffer.Length;
        else if ((uint)index >= (uint)Buffer.Length) return;
        Buffer[index] += value;
    }

    /// <summary>A tone of additive harmonics with an attack and an exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double start, double seconds, float frequency, float volume, float attack = 0.005f, float decay = 4f,
                     float[]? harmonics = null, float vibrato = 0f, float glideTo = 0f)
    {
        // Entry h is the strength of h + 1 times the frequency, so the default is a pure sine.
        harmonics ??= [1f];
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        // Each harmonic is a rotating phasor: two multiplies a sample instead of a sine call.
        var cos = new double[harmonics.Length];
        var sin = new double[harmonics.Length];
        // Angle zero, where the sine is 0, so a tone starts without a jump.
        for (var h = 0; h < harmonics.Length; h++) cos[h] = 1;
        var glide = glideTo > 0 || vibrato > 0;
        var stepCos = new double[harmonics.Length];
        var stepSin = new double[harmonics.Length];
        for (var h = 0; h < harmonics.Length; h++)
        {
            stepCos[h] = Math.Cos(2 * Math.PI * frequency * (h + 1) / SampleRate);
            stepSin[h] = Math.Sin(2 * Math.PI * frequency * (h + 1) / SampleRate);
        }
        var envelope = 1.0;
        // Multiplying by this once a sample equals exp(-decay × t) without a call to Exp each
        // time; at decay 4 about 2% is left after a second.
        var envelopeStep = Math.Exp(-decay / SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            // The attack must be above zero: 0 / 0 on the first sample would put a NaN in the
            // buffer.
            var env = MathF.Min(1f, t / attack) * (float)envelope;
            envelope *= envelopeStep;
            // Fades the last 10 milliseconds, so a tone cut off before it has decayed does not
            // click.
            var release = MathF.Min(1f, (count - i) / (SampleRate * 0.01f));
            // Pitch changes are worked out once in 64 samples, about 1.5 milliseconds at 44100 Hz,
            // to save sine calls. Only the step changes, not the phasor, so the wave stays
            // continuous.
            if (glide && (i & 63) == 0)
            {
                var f = glideTo > 0 ? frequency + (glideTo - frequency) * (i / (float)count) : frequency;
                if (vibrato > 0) f *= 1f + vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t);
                for (var h = 0; h < harmonics.Length; h++)
                {
                    stepCos[h] = Math.Cos(2 * Math.PI * f * (h + 1) / SampleRate);
                    stepSin[h] = Math.Sin(2 * Math.PI * f * (h + 1) / SampleRate);
                }
            }
            var sample = 0.0;
            for (var h = 0; h < harmonics.Length; h++)
            {
                // Both new values need the old pair, so it is copied before either is overwritten.
                var c = cos[h];
                var s = sin[h];
                cos[h] = c * stepCos[h] - s * stepSin[h];
                sin[h] = s * stepCos[h] + c * stepSin[h];
                sample += harmonics[h] * s;
            }
            Add(first + i, (float)sample * env * release * volume);
        }
    }

    /// <summary>A burst of noise through a simple band filter sweeping from one centre to another.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, double seconds, float volume, float fromHz, float toHz, float attack = 0.002f, float decay = 20f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        float low = 0, band = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var centre = fromHz + (toHz - fromHz) * (i / (float)count);
            // The cap keeps f at 2 × sin(π / 6) = 1 or less, which holds the filter stable. At
            // 32000 Hz it lies at 5333 Hz, so a sweep from 9000 to 7000 stays there throughout.
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, SampleRate / 6f) / SampleRate);
            var input = NextNoise();
            // Each step uses the one before: low takes the old band, high the new low, and band
            // the new high. The 0.7 damps the resonance.
            low += f * band;
            var high = input - low - 0.7f * band;
            band += f * high;
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-decay * t);
            Add(first + i, band * env * volume);
        }
    }

    /// <summary>A drum: a sine whose pitch falls quickly, for kicks and knocks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Drum(double start, float fromHz, float toHz, float volume, float decay = 18f, double seconds = 0.35)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            // The pitch closes on toHz and after 0.1 seconds has 5% of the way left: from 120 to
            // 50 it is then at about 53.5 Hz.
            var f = toHz + (fromHz - toHz) * MathF.Exp(-t * 30f);
            // The phase is summed because the frequency changes with each sample; multiplying f by
            // t would bend the pitch.
            phase += 2 * Math.PI * f / SampleRate;
            Add(first + i, (float)Math.Sin(phase) * MathF.Exp(-decay * t) * volume);
        }
    }

    /// <summary>A light reverb (four combs and two all-passes), run twice round a wrapping buffer so the loop joins up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Reverb(float mix, float roomSeconds = 0.03f)
    {
        // Unequal lengths keep the echoes from falling together. roomSeconds must give at least
        // one sample, or a line is empty and cannot be indexed.
        int[] combs = [(int)(SampleRate * roomSeconds), (int)(SampleRate * roomSeconds * 1.13f), (int)(SampleRate * roomSeconds * 1.27f), (int)(SampleRate * roomSeconds * 1.41f)];
        var lines = combs.Select(n => new float[n]).ToArray();
        var positions = new int[combs.Length];
        var allpass = new[] { new float[(int)(SampleRate * 0.005f)], new float[(int)(SampleRate * 0.0017f)] };
        var allpassPositions = new int[2];
        // Kept apart so that the second pass reads the same dry input as the first.
        var wet = new float[Buffer.Length];
        // The first pass over a wrapping buffer only fills the delay lines with the end of the
        // loop, so the second starts with its tail already sounding.
        var passes = wrap ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
            for (var i = 0; i < Buffer.Length; i++)
            {
                var input = Buffer[i];
                var sum = 0f;
                for (var c = 0; c < combs.Length; c++)
                {
                    var line = lines[c];
                    var delayed = line[positions[c]];
                    // Reading a slot before overwriting it delays by the line's full length. The
                    // feedback stays below 1, so echoes die away.
                    line[positions[c]] = input + delayed * 0.78f;
                    positions[c] = (positions[c] + 1) % line.Length;
                    sum += delayed;
                }
                var output = sum * 0.25f;
                for (var a = 0; a < 2; a++)
                {
                    var line = allpass[a];
                    var delayed = line[allpassPositions[a]];
                    // Stores the stage's input, so it must run before output is replaced below.
                    line[allpassPositions[a]] = output + delayed * 0.5f;
                    allpassPositions[a] = (allpassPositions[a] + 1) % line.Length;
                    output = delayed - output * 0.5f;
                }
                if (pass == passes - 1) wet[i] = output;
            }
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] += wet[i] * mix;
    }

    /// <summary>The buffer as 16-bit samples, peak-normalised to <paramref name="peak"/> with a soft limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public short[] ToPcm16(float peak = 0.8f)
    {
        // The small floor keeps a silent buffer from dividing by zero; it stays silent.
        var max = 1e-6f;
        foreach (var s in Buffer) max = MathF.Max(max, MathF.Abs(s));
        var gain = peak / max;
        var pcm = new short[Buffer.Length];
        // Dividing by tanh(1.1) maps a full-scale peak to 32000, inside the range of a short. Tanh
        // bends the levels, so a peak of 0.6 comes out near 23100, not 19200.
        for (var i = 0; i < Buffer.Length; i++) pcm[i] = (short)(MathF.Tanh(Buffer[i] * gain * 1.1f) / MathF.Tanh(1.1f) * 32000f);
        return pcm;
    }
}
