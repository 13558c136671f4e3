namespace Brackwater.Engine.Audio;

/// <summary>
/// The two themes as written scores and how each is played. The menu theme is a slow, gentle
/// song in F with a bell melody over pads; the level theme walks along in G at a stroll's
/// tempo with a marimba tune, a walking bass and a light shaker. Both are A A B A: the B
/// section moves to other chords and another register before the tune comes home.
/// </summary>
internal static class Themes
{
    public static readonly ThemeScore Menu = new(
        "menu_theme",
        80,
        4,
        "AABA",
        new Dictionary<char, (string, string)>
        {
            ['A'] = (
                "A4:1.5 G4:0.5 F4:1 C5:1 | D5:2 C5:1 A4:1 | Bb4:1.5 A4:0.5 G4:1 F4:1 | G4:3 r:1 | "
                + "A4:1.5 G4:0.5 F4:1 C5:1 | D5:1.5 E5:0.5 F5:1 D5:1 | C5:1 Bb4:1 A4:1 G4:1 | F4:3 r:1",
                "F | Dm | Bb | C | F | Dm | Gm:2 C:2 | F"),
            ['B'] = (
                "F5:2 D5:1 Bb4:1 | E5:2 C5:1 G4:1 | C5:1 E5:1 A5:2 | F5:1.5 E5:0.5 D5:2 | "
                + "D5:1 Bb4:1 G4:1 Bb4:1 | C5:1.5 D5:0.5 E5:2 | F5:1 E5:1 D5:1 C5:1 | G4:2 A4:1 Bb4:1",
                "Bb | C | Am | Dm | Gm | C | Bb | C7"),
        });

    public static readonly ThemeScore Level = new(
        "level_theme",
        108,
        4,
        "AABA",
        new Dictionary<char, (string, string)>
        {
            ['A'] = (
                "B4:0.5 D5:0.5 G5:1 F#5:0.5 E5:0.5 D5:1 | E5:0.5 G5:0.5 B4:1 C5:0.5 B4:0.5 A4:1 | "
                + "G4:0.5 A4:0.5 B4:0.5 C5:0.5 E5:1 D5:1 | A4:1.5 B4:0.5 A4:1 r:1 | "
                + "B4:0.5 D5:0.5 G5:1 F#5:0.5 E5:0.5 D5:1 | E5:0.5 F#5:0.5 G5:1 A5:0.5 G5:0.5 E5:1 | "
                + "C5:0.5 E5:0.5 D5:0.5 C5:0.5 B4:1 A4:1 | G4:2 r:2",
                "G | Em | C | D | G | Em | Am:2 D:2 | G"),
            ['B'] = (
                "E5:1.5 D5:0.5 C5:1 G4:1 | F#4:1 A4:1 D5:2 | D5:1 B4:1 F#4:1 B4:1 | E5:2 G5:2 | "
                + "G5:1.5 E5:0.5 C5:1 E5:1 | F#5:1 D5:1 A4:1 D5:1 | B4:1 E5:1 C#5:1 E5:1 | D5:1 C5:1 A4:1 F#4:1",
                "C | D | Bm | Em | C | D | Em:2 A7:2 | D7"),
        });

    private static readonly float[] Warm = { 1f, 0.35f, 0.12f };
    private static readonly float[] Soft = { 1f, 0.2f };

    // A broken chord in quarters keeps the slow tune moving without crowding it.
    private static readonly int[] BrokenChord = { 0, 2, 1, 2 };

    public static float[] MenuTheme(int rate)
    {
        var score = Menu;
        var b = new SynthBuffer(score.LengthInSamples(rate) / (double)rate, rate, loop: true) { Release = 0.25 };
        double spb = score.SecondsPerBeat;
        Play(score, b, (at, beats, e) =>
        {
            if (e.Note >= 0)
            {
                Note(b, at, beats * spb * 0.95, e.Note, 0.24f, attack: 0.02, decay: 1.4, fmRatio: 2, fmIndex: 0.6, partials: Soft);
            }
        }, (at, beats, e) =>
        {
            foreach (var t in e.Tones)
            {
                Note(b, at, beats * spb, t + 12, 0.05f, attack: 0.4, decay: 6, partials: Warm);
            }

            var order = BrokenChord;
            for (int q = 0; q < (int)beats; q++)
            {
                Note(b, at + (q * spb), spb, e.Tones[order[q % 4] % e.Tones.Length] + 12, 0.06f, attack: 0.01, decay: 0.35, fmRatio: 2, fmIndex: 0.8);
            }

            for (int h = 0; h < (int)beats; h += 2)
            {
                int bass = h % 4 == 0 ? e.Tones[0] : e.Tones[2];
                Note(b, at + (h * spb), Math.Min(2, beats - h) * spb * 0.9, bass - 12, 0.26f, attack: 0.02, decay: 1.5, partials: Warm);
            }
        });
        return b.Finish(SoundCategory.Music);
    }

    public static float[] LevelTheme(int rate)
    {
        var score = Level;
        var b = new SynthBuffer(score.LengthInSamples(rate) / (double)rate, rate, loop: true) { Release = 0.12 };
        double spb = score.SecondsPerBeat;
        int shaker = 0;
        Play(score, b, (at, beats, e) =>
        {
            if (e.Note >= 0)
            {
                Note(b, at, beats * spb * 0.9, e.Note, 0.22f, attack: 0.004, decay: 0.4, fmRatio: 4, fmIndex: 0.5, partials: Soft);
            }
        }, (at, beats, e) =>
        {
            for (int q = 0; q < (int)beats; q++)
            {
                double t = at + (q * spb);

                // A walking bass: root, third, fifth and a sixth leading on.
                int[] steps = { 0, e.Tones[1] - e.Tones[0], 7, 9 };
                Note(b, t, spb * 0.85, e.Tones[0] - 12 + steps[q % 4], 0.22f, attack: 0.01, decay: 0.35, partials: Warm);
                if (q % 2 == 1)
                {
                    foreach (var tone in e.Tones)
                    {
                        Note(b, t, 0.12, tone + 12, 0.05f, attack: 0.003, decay: 0.12, partials: Soft);
                    }
                }
                else
                {
                    b.Tone(t, 0.1, 110, 0.22f, attack: 0.002, decay: 0.04, glideTo: 60);
                }

                b.Noise(t + (spb * 0.5), 0.035, 0.06f, 0.001, 0.012, 6000, 6000, 500 + (shaker++ % 64), bright: true);
            }

            foreach (var tone in e.Tones)
            {
                Note(b, at, beats * spb, tone + 12, 0.025f, attack: 0.3, decay: 4, partials: Warm);
            }
        });
        return b.Finish(SoundCategory.Music);
    }

    private static void Note(SynthBuffer b, double at, double seconds, int note, float amp, double attack, double decay,
        double fmRatio = 0, double fmIndex = 0, float[]? partials = null)
    {
        // Nothing rings over the loop's end: the last notes release in time, so the piece ends
        // in silence and joins its silent first sample without a step.
        double room = b.Seconds - at - b.Release;
        seconds = Math.Min(seconds, room);
        if (seconds > 0.01)
        {
            b.Tone(at, seconds, SynthBuffer.Midi(note), amp, attack, decay, fmRatio: fmRatio, fmIndex: fmIndex, partials: partials);
        }
    }

    /// <summary>Walks the form, handing every melody note and every chord its start in seconds.</summary>
    private static void Play(ThemeScore score, SynthBuffer b, Action<double, double, ThemeScore.Event> melody, Action<double, double, ThemeScore.Event> chord)
    {
        double spb = score.SecondsPerBeat;
        double beat0 = 0;
        foreach (char c in score.Form)
        {
            var section = score.Sections[c];
            foreach (var e in section.Melody)
            {
                melody((beat0 + e.Beat) * spb, e.Beats, e);
            }

            foreach (var e in section.Chords)
            {
                chord((beat0 + e.Beat) * spb, e.Beats, e);
            }

            beat0 += section.Bars * score.BeatsPerBar;
        }
    }
}
