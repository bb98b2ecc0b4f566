/*
 * Checks the effects and music loops as arrays of samples, without playing them. SoundBank and
 * MusicComposer supply the arrays, and length, loudness and edges are measured on them directly.
 */
using AppCore.Desktop.Sound;
using AppCore.Profile;

namespace AppCore.Desktop.Tests;

public class SoundSynthesisTests
{
    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundNames.Effects) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_short_audible_and_never_clips(string name)
    {
        var pcm = SoundBank.Effect(name);
        var seconds = pcm.Length / (double)SoundBank.SampleRate;
        // Widened to int first, because Math.Abs of a short throws for -32768.
        var peak = pcm.Max(s => Math.Abs((int)s));

        Assert.InRange(seconds, 0.05, 1.5);
        Assert.InRange(peak, 8000, 32000);
        // The sound has died away by its end, so it never stops with a click.
        Assert.True(pcm.TakeLast(64).All(s => Math.Abs((int)s) < 2500), $"{name} ends abruptly");
    }

    [Fact]
    public void Every_music_loop_is_distinct_and_joins_its_end_to_its_start_without_a_jump()
    {
        var loops = new[] { MusicComposer.LobbyLoop() }.Concat(Enumerable.Range(0, SoundNames.LevelCount).Select(MusicComposer.LevelLoop)).ToList();

        foreach (var pcm in loops)
        {
            var seconds = pcm.Length / (double)MusicComposer.SampleRate;
            Assert.InRange(seconds, 12, 30);
            // Steps between neighbouring samples, sorted, and the one 99% of the way up: with
            // 1,000 samples, index 990 of 999 steps. The jump from last sample to first may be no
            // larger.
            var typicalStep = pcm.Zip(pcm.Skip(1), (a, b) => Math.Abs(a - b)).OrderBy(d => d).ElementAt(pcm.Length * 99 / 100);
            Assert.True(Math.Abs(pcm[^1] - pcm[0]) <= typicalStep, "the loop jumps where it repeats");
        }
        // Length and the sample a third of the way in stand for the whole loop, so two loops must
        // differ in at least one of them.
        Assert.Equal(loops.Count, loops.Select(l => l.Length + ":" + l[l.Length / 3]).Distinct().Count());
    }
}
