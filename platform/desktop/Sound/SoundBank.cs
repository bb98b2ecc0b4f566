/*
 * Turns an effect's name into 16-bit samples. Recipe gives a length and a delegate, Effect runs
 * the delegate on a fresh Synth of that length, and the result is normalised to a peak. Times
 * inside a recipe are seconds from the start of the effect, and whatever runs past its length is
 * cut off. No state is kept between calls, so effects can be made in parallel.
 */
namespace AppCore.Desktop.Sound;

/// <summary>Synthesises every named sound effect: clicks, chimes, chip clinks, card snaps and the shuffle.</summary>
internal static class SoundBank
{
    public const int SampleRate = 44100;

    public static short[] Effect(string name)
    {
        var (seconds, make) = Recipe(name);
        var synth = new Synth(SampleRate, (int)(SampleRate * seconds), wrap: false);
        make(synth);
        // Normalising evens out the loudness of whole effects, so volumes in a recipe only balance
        // its parts against each other. How loud an effect is overall is decided here, with the
        // two small clicks kept lower.
        return synth.ToPcm16(name is "ButtonClick" or "Toggle" ? 0.55f : 0.75f);
    }

    /// <summary>
    /// An unknown name does not fail: it gets the short plain tone of the last arm.
    /// </summary>
    private static (double Seconds, Action<Synth> Make) Recipe(string name) => name switch
    {
        "ButtonClick" => (0.08, s =>
        {
            s.Noise(0, 0.02, 0.6f, 3500, 2500, decay: 180);
            s.Tone(0, 0.06, 1650, 0.5f, decay: 70);
        }
        ),
        "Toggle" => (0.09, s =>
        {
            s.Tone(0, 0.04, 900, 0.5f, decay: 90, harmonics: [1, 0.3f]);
            // Starts 5 milliseconds before the first tone ends, so the two run together without a
            // gap.
            s.Tone(0.035, 0.05, 1350, 0.45f, decay: 90);
        }
        ),
        "Popup" => (0.45, s =>
        {
            s.Tone(0, 0.35, Synth.Frequency(84), 0.45f, decay: 9, harmonics: [1, 0.25f, 0.1f]);
            s.Tone(0.07, 0.35, Synth.Frequency(91), 0.4f, decay: 8, harmonics: [1, 0.25f, 0.1f]);
            // Noise caps its centre at a sixth of the sample rate, 7350 Hz here, so the sweep
            // stops rising a little before halfway.
            s.Noise(0, 0.15, 0.1f, 6000, 9000, decay: 30);
        }
        ),
        "PopupClose" => (0.35, s =>
        {
            // Falls seven semitones, from 88 to 81, where Popup rises seven, from 84 to 91.
            s.Tone(0, 0.3, Synth.Frequency(88), 0.4f, decay: 11, harmonics: [1, 0.2f]);
            s.Tone(0.06, 0.3, Synth.Frequency(81), 0.4f, decay: 11, harmonics: [1, 0.2f]);
            s.Noise(0, 0.12, 0.12f, 5000, 1500, decay: 25);
        }
        ),
        "Shuffle" => (0.9, s =>
        {
            // A riffle: many short card snaps, quick and uneven.
            var t = 0.0;
            for (var i = 0; i < 22; i++)
            {
                s.Noise(t, 0.03, 0.55f, 2600 + (i % 5) * 300, 1800, decay: 120);
                // Gaps run 28, 34 and 40 milliseconds in turn. The 22 snaps take 0.742 seconds, so
                // the closing noise ends at 0.842, inside the 0.9 allowed.
                t += 0.028 + (i % 3) * 0.006;
            }
            s.Noise(t, 0.1, 0.6f, 1500, 600, decay: 40);
        }
        ),
        "TURN" => (0.8, s =>
        {
            s.Tone(0, 0.8, Synth.Frequency(81), 0.5f, decay: 4.5f, harmonics: [1, 0, 0.35f, 0, 0.12f]);
            s.Tone(0.12, 0.7, Synth.Frequency(88), 0.42f, decay: 4.5f, harmonics: [1, 0, 0.3f]);
        }
        ),
        "CHECK" => (0.3, s =>
        {
            s.Drum(0, 220, 110, 0.8f, decay: 35, seconds: 0.12);
            s.Noise(0, 0.03, 0.3f, 1800, 900, decay: 120);
            s.Drum(0.13, 220, 110, 0.7f, decay: 35, seconds: 0.12);
            s.Noise(0.13, 0.03, 0.25f, 1800, 900, decay: 120);
        }
        ),
        "CALL" => (0.4, s => Clinks(s, 0, 4, 0.45f)),
        "RAISE" => (0.6, s =>
        {
            Clinks(s, 0, 7, 0.45f);
            s.Tone(0, 0.35, Synth.Frequency(72), 0.18f, attack: 0.05f, decay: 5, glideTo: Synth.Frequency(79));
        }
        ),
        "ALLIN" => (1.2, s =>
        {
            // The wider spread stretches 16 clinks over 0.6 seconds, under a long drum and a slow
            // swell.
            Clinks(s, 0, 16, 0.5f, spread: 0.6);
            s.Drum(0, 120, 45, 0.9f, decay: 6, seconds: 0.8);
            s.Tone(0.05, 1.0, Synth.Frequency(60), 0.25f, attack: 0.1f, decay: 2.5f, harmonics: [1, 0.5f, 0.25f]);
        }
        ),
        "FOLD" => (0.35, s =>
        {
            s.Noise(0, 0.3, 0.6f, 3000, 400, attack: 0.04f, decay: 9);
        }
        ),
        "FlipCard" => (0.14, s =>
        {
            s.Noise(0, 0.05, 0.8f, 4200, 2400, decay: 90);
            s.Tone(0.01, 0.04, 900, 0.25f, decay: 80);
        }
        ),
        "RewardPiggy" => (1.1, s =>
        {
            int[] notes = [72, 76, 79, 84, 88];
            // Notes start 0.09 seconds apart and overlap; the fifth starts at 0.36 and ends at
            // 0.96, inside the 1.1 seconds.
            for (var i = 0; i < notes.Length; i++)
                s.Tone(i * 0.09, 0.6, Synth.Frequency(notes[i]), 0.35f, decay: 6, harmonics: [1, 0, 0.3f, 0, 0.15f]);
            Clinks(s, 0.1, 6, 0.3f, spread: 0.5);
        }
        ),
        _ => (0.1, s => s.Tone(0, 0.1, 880, 0.3f, decay: 30)),
    };

    /// <summary>
    /// Scatters count short metallic hits over spread seconds from start; the caller's effect must
    /// be long enough to hold them.
    /// </summary>
    private static void Clinks(Synth s, double start, int count, float volume, double spread = 0.25)
    {
        for (var i = 0; i < count; i++)
        {
            // Odd hits come 13 milliseconds late, so the rhythm is uneven: CALL's four fall at 0,
            // 0.0755, 0.125 and 0.2005 seconds.
            var t = start + spread * i / count + (i % 2) * 0.013;
            // A fixed scatter of pitches between 3200 and 5000 Hz, the same on every run: 3200,
            // 4177, 3354, 4331 and so on.
            var f = 3200f + (i * 977 % 1800);
            s.Tone(t, 0.12, f, volume, attack: 0.001f, decay: 45, harmonics: [1, 0, 0.4f, 0, 0.2f]);
            s.Noise(t, 0.02, volume * 0.4f, 6000, 4000, decay: 200);
        }
    }
}
