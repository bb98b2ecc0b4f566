/*
 * Builds a music loop as 16-bit samples from a table of pieces. A loop method picks a Piece, and
 * Compose walks its chords bar by bar, adding piano, bass, drums and melody to one wrapping Synth
 * before the reverb and the conversion to PCM. The tables are only read, and each call has its own
 * Synth and Random, so loops can be composed in parallel and a piece comes out with the same notes
 * each time.
 */
namespace AppCore.Desktop.Sound;

/// <summary>
/// Composes the music loops: eight bars of electric piano, bass, light drums and a soft melody over a chord
/// progression, each piece with its own key, tempo and feel. The loop wraps, so it repeats without a seam.
/// </summary>
internal static class MusicComposer
{
    public const int SampleRate = 32000;

    /// <summary>
    /// Chord tones in semitones above the chord's root. The piano takes the first four, so the
    /// fifth tone of the ninth chords is heard in the melody alone.
    /// </summary>
    private static readonly int[] Maj7 = [0, 4, 7, 11];
    private static readonly int[] Min7 = [0, 3, 7, 10];
    private static readonly int[] Dom7 = [0, 4, 7, 10];
    private static readonly int[] Min9 = [0, 3, 7, 10, 14];
    private static readonly int[] Maj9 = [0, 4, 7, 11, 14];

    /// <summary>
    /// Root is a MIDI note, and a chord's Offset is counted in semitones from it. Swing is a share
    /// of half a beat, and Drums and Melody scale loudness and note density.
    /// </summary>
    private sealed record Piece(int Root, (int Offset, int[] Quality)[] Chords, double Bpm, float Swing, bool Bossa, float Drums, float Melody, int Seed);

    private static readonly Piece Lobby = new(48,
        [(0, Maj9), (9, Min7), (2, Min7), (7, Dom7), (4, Min7), (9, Dom7), (2, Min9), (7, Dom7)], 94, 0.16f, false, 0.7f, 0.8f, 1);

    private static readonly Piece[] Levels =
    [
        new(53, [(0, Maj7), (9, Min7), (2, Min7), (7, Dom7), (4, Min7), (9, Dom7), (2, Min7), (7, Dom7)], 92, 0.14f, false, 0.7f, 0.7f, 2),
        new(50, [(0, Maj7), (9, Min7), (2, Min7), (7, Dom7), (4, Min7), (11, Dom7), (2, Min7), (7, Dom7)], 112, 0f, true, 0.8f, 0.8f, 3),
        new(52, [(0, Min7), (0, Min7), (5, Dom7), (5, Dom7), (0, Min7), (3, Dom7), (5, Dom7), (7, Dom7)], 100, 0.05f, false, 1f, 0.6f, 4),
        new(46, [(0, Maj7), (9, Min7), (2, Min7), (7, Dom7), (4, Min7), (9, Dom7), (2, Min7), (7, Dom7)], 86, 0.18f, false, 0.6f, 0.9f, 5),
        new(45, [(0, Min9), (8, Maj7), (3, Maj7), (10, Dom7), (0, Min9), (8, Maj7), (5, Min7), (7, Dom7)], 80, 0.08f, false, 0.5f, 0.7f, 6),
        new(48, [(0, Min9), (8, Maj7), (5, Min7), (7, Dom7), (0, Min9), (3, Maj7), (5, Min7), (7, Dom7)], 72, 0.1f, false, 0.55f, 0.8f, 7),
    ];

    public static short[] LobbyLoop() => Compose(Lobby);

    /// <summary>
    /// Levels past the end of the table start over: with six pieces, level 7 plays piece 1. The
    /// level must not be negative, or the index is out of range.
    /// </summary>
    public static short[] LevelLoop(int level) => Compose(Levels[level % Levels.Length]);

    private static short[] Compose(Piece piece)
    {
        var beat = 60.0 / piece.Bpm;
        var bars = piece.Chords.Length;
        // Four beats a bar. The lobby at 94 beats a minute lasts 32 × 0.638 = 20.4 seconds, which
        // is 653617 samples.
        var length = (int)(SampleRate * beat * 4 * bars);
        var s = new Synth(SampleRate, length, wrap: true);
        var random = new Random(piece.Seed);
        // Start of an eighth note in seconds; odd eighths come late by the swing. In the lobby
        // that is 0.16 × 0.638 / 2, about 0.05 seconds.
        double Eighth(int bar, int index) => (bar * 8 + index) * beat / 2 + (index % 2 == 1 ? piece.Swing * beat / 2 : 0);

        for (var bar = 0; bar < bars; bar++)
        {
            var (offset, quality) = piece.Chords[bar];
            var root = piece.Root + offset;
            // The last bar looks ahead to the first chord, so the bass also leads across the loop
            // point.
            var next = piece.Root + piece.Chords[(bar + 1) % bars].Offset;
            float[] piano = [1f, 0.45f, 0.18f, 0.08f];

            // Piano comping: the chord on one and on the "and" of two.
            foreach (var hit in piece.Bossa ? new[] { 0, 3, 6 } : new[] { 0, 3 })
                foreach (var interval in quality.Take(4))
                {
                    // Lifted an octave, then folded down to 72 at most, which keeps the chords in
                    // one register: 62 + 12 + 10 = 84 becomes 72.
                    var note = root + 12 + interval;
                    while (note > 72) note -= 12;
                    s.Tone(Eighth(bar, hit), beat * 2.2, Synth.Frequency(note), 0.09f, attack: 0.006f, decay: 1.6f, harmonics: piano);
                }

            // Bass: root, fifth, then a step towards the next chord.
            float[] bass = [1f, 0.25f, 0.08f];
            // The last note lies a semitone below the next root when the line rises, and a
            // semitone above it when it falls or stays.
            var bassNotes = new[] { root - 12, root - 5, root - 12, next - 12 + (next > root ? -1 : 1) };
            for (var b = 0; b < 4; b++)
            {
                // Folded into 33 to 48. The range is wider than an octave, so the second loop
                // cannot push a note back over the top.
                var n = bassNotes[b];
                while (n > 48) n -= 12;
                while (n < 33) n += 12;
                s.Tone(Eighth(bar, b * 2), beat * 0.95, Synth.Frequency(n), 0.32f, attack: 0.01f, decay: 2.5f, harmonics: bass);
            }

            // Drums, kept soft so the music sits behind the table's sounds.
            for (var e = 0; e < 8; e++)
            {
                var t = Eighth(bar, e);
                s.Noise(t, 0.05, 0.06f * piece.Drums * (e % 2 == 0 ? 1f : 0.7f), 9000, 7000, decay: 70);
                if (piece.Bossa)
                {
                    if (e is 0 or 3 or 6) s.Noise(t, 0.04, 0.14f * piece.Drums, 1800, 1500, decay: 90);
                    if (e is 0 or 4) s.Drum(t, 120, 50, 0.35f * piece.Drums, decay: 12);
                }
                else
                {
                    // The pattern is tested before the &&, so the drum falls on eighths 0 and 4,
                    // and on 5 in odd bars only.
                    if (e is 0 or 4 or 5 && !(e == 5 && bar % 2 == 0)) s.Drum(t, 110, 48, 0.4f * piece.Drums, decay: 11);
                    if (e is 2 or 6) s.Noise(t, 0.12, 0.14f * piece.Drums, 2200, 1200, decay: 28);
                }
            }

            // A gentle melody of chord tones, more notes in some bars than others.
            var density = 0.25f + 0.35f * piece.Melody * (bar % 4 == 3 ? 0.4f : 1f);
            for (var e = 0; e < 8; e++)
            {
                // In the lobby an eighth sounds with a chance of 0.53, or about 0.36 in every
                // fourth bar. The draws share one sequence, so an extra draw changes all the
                // melody after it.
                if (random.NextDouble() > density) continue;
                var interval = quality[random.Next(quality.Length)];
                var note = root + 24 + interval;
                while (note > 84) note -= 12;
                s.Tone(Eighth(bar, e), beat * 1.2, Synth.Frequency(note), 0.07f, attack: 0.004f, decay: 3.2f, harmonics: [1f, 0f, 0.25f, 0f, 0.1f]);
            }
        }
        // Needs the finished mix, as it works on the whole buffer, and must precede the
        // conversion, which measures the peak.
        s.Reverb(0.3f, 0.037f);
        return s.ToPcm16(0.6f);
    }
}
