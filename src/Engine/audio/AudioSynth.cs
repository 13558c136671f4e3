/*
 * Synthesises sound effects and two music themes by name and hands out one shared clip per name.
 * The registered assets and the shortcut methods go through Get, which looks in the cache under a
 * lock and calls Make on a miss. Make draws an effect into a SynthBuffer and turns it into a clip
 * there and then, while a theme gets only its length and a delegate that makes the samples on
 * first read. The names are spelled out in AllNames, CategoryOf and Make, which have to agree.
 */
using Brackwater.Engine.Content;

namespace Brackwater.Engine.Audio;

/// <summary>
/// The game's sounds, made by code from small additive and FM recipes so the repository holds
/// no recorded audio. Each clip is built on first use and then shared; content names them by
/// the names in <see cref="Names"/>.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 22050;
    /// <summary>
    /// AllNames lists the step sounds by hand, so raising this leaves the new variants
    /// unregistered, and lowering it leaves listed names for which Make returns null.
    /// </summary>
    public const int StepVariants = 4;

    /// <summary>
    /// Doubles as the lock object for Get, and entries are not removed, so a clip stays in memory
    /// once it is made.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// The partial tables are shared between recipes; changing an entry at run time would alter
    /// sounds built later but not those already cached.
    /// </summary>
    private static readonly float[] Warm = { 1f, 0.35f, 0.12f };
    private static readonly float[] Soft = { 1f, 0.2f };
    private static readonly float[] Hollow = { 1f, 0f, 0.3f, 0f, 0.12f };
    /// <summary>
    /// Note tables hold MIDI numbers, which SynthBuffer.Midi turns into the pitch given to a tone.
    /// These four climb a C major chord to the octave; the fail notes fall by a semitone each.
    /// </summary>
    private static readonly int[] SuccessNotes = { 72, 76, 79, 84 };
    private static readonly int[] FailNotes = { 67, 66, 65, 64 };
    private static readonly int[] ChimeNotes = { 79, 84 };
    private static readonly int[] BuzzNotes = { 62, 58 };

    /// <summary>
    /// A name listed here needs a recipe in Make, because RegisterAssets and the shortcuts suppress
    /// the null warning without checking.
    /// </summary>
    private static readonly string[] AllNames =
    {
        "click", "pop", "whoosh", "hit", "punch", "splash", "coin", "chime", "buzz", "success", "fail", "typing",
        "step_ground_0", "step_ground_1", "step_ground_2", "step_ground_3",
        "step_water_0", "step_water_1", "step_water_2", "step_water_3",
        "menu_theme", "level_theme",
    };

    /// <summary>Every sound this synthesiser makes.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    /// <summary>What a sound of this synthesiser is for (unknown names are unsorted).</summary>
    public static SoundCategory CategoryOf(string name) => name switch
    {
        "click" or "pop" or "coin" or "chime" or "buzz" or "typing" => SoundCategory.Ui,
        "hit" or "punch" or "whoosh" or "splash" => SoundCategory.Hits,
        "success" or "fail" => SoundCategory.Jingles,
        "menu_theme" or "level_theme" => SoundCategory.Music,
        _ when name.StartsWith("step_", StringComparison.Ordinal) => SoundCategory.Steps,
        _ => SoundCategory.None,
    };

    /// <summary>Lets content name every generated sound as "sound/NAME"; each is made on first use.</summary>
    public static void RegisterAssets()
    {
        foreach (var name in AllNames)
        {
            // The loop variable is new on each pass, so each delegate keeps its own name, and no
            // sound is built during registration.
            Assets.Register("sound", name, () => Get(name)!);
        }
    }

    /// <summary>The clip of a name, or null when the synthesiser has no such sound.</summary>
    public static AudioClip? Get(string name)
    {
        // The lock is held while Make runs, so two threads asking for the same new name get the
        // same clip instead of building it twice. Other callers wait for that time, which stays
        // short for the themes because their samples are not made here.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var c))
            {
                return c;
            }

            var made = Make(name);
            // Unknown names are not stored, so asking for them does not grow the cache.
            if (made is not null)
            {
                Cache[name] = made;
            }

            return made;
        }
    }

    public static AudioClip Click() => Get("click")!;

    public static AudioClip Pop() => Get("pop")!;

    public static AudioClip Whoosh() => Get("whoosh")!;

    public static AudioClip Hit() => Get("hit")!;

    public static AudioClip Punch() => Get("punch")!;

    public static AudioClip Splash() => Get("splash")!;

    public static AudioClip Coin() => Get("coin")!;

    public static AudioClip Success() => Get("success")!;

    public static AudioClip Fail() => Get("fail")!;

    public static AudioClip TypingBlip() => Get("typing")!;

    public static AudioClip MenuTheme() => Get("menu_theme")!;

    public static AudioClip LevelTheme() => Get("level_theme")!;

    /// <summary>One of <see cref="StepVariants"/> footstep sounds on a surface (the variant wraps).</summary>
    public static AudioClip Step(StepSurface surface, int variant)
    {
        // The remainder of a negative number is negative in C#, so the count is added and the
        // remainder taken again: -1 gives -1, then 3, and 5 gives 1, then 5, then 1.
        int v = ((variant % StepVariants) + StepVariants) % StepVariants;
        // A surface other than water gets the ground sound.
        return Get((surface == StepSurface.Water ? "step_water_" : "step_ground_") + v)!;
    }

    private static AudioClip? Make(string name)
    {
        // 12 is the length of the prefix, so only the digits after it are parsed. A variant out of
        // range, such as step_ground_7, falls through to the switch and ends as null.
        if (name.StartsWith("step_ground_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(12), out int g) && g is >= 0 and < StepVariants)
        {
            return GroundStep(name, g);
        }

        if (name.StartsWith("step_water_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(11), out int w) && w is >= 0 and < StepVariants)
        {
            return WaterStep(name, w);
        }

        return name switch
        {
            "click" => Build(name, 0.05, 0.05, b =>
            {
                b.Tone(0, 0.04, 1800, 0.6f, attack: 0.001, decay: 0.008, partials: Soft);
                b.Noise(0, 0.02, 0.15f, 0.0005, 0.004, 6000, 3000, 11);
            }),
            "pop" => Build(name, 0.14, 0.05, b => b.Tone(0, 0.13, 620, 0.8f, attack: 0.002, decay: 0.04, glideTo: 210, partials: Soft)),
            "whoosh" => Build(name, 0.5, 0.15, b => b.Noise(0, 0.5, 0.9f, 0.18, 0.12, 400, 2400, 12)),

            // Blows carry their weight in the low mids, where small speakers still play, and a
            // snap at 2–4 kHz tells the ear where they start; only a little lies below 150 Hz.
            "hit" => Build(name, 0.22, 0.08, b =>
            {
                b.Noise(0, 0.05, 2.2f, 0.0005, 0.012, 4500, 4000, 13, lowCut: 2000);
                b.Tone(0, 0.02, 3100, 0.3f, attack: 0.0005, decay: 0.006);
                b.Noise(0, 0.14, 0.6f, 0.001, 0.03, 900, 400, 17, lowCut: 180);
                b.Tone(0, 0.16, 260, 0.6f, attack: 0.002, decay: 0.045, glideTo: 170, partials: Warm);
                b.Tone(0, 0.12, 95, 0.15f, attack: 0.002, decay: 0.04, glideTo: 70);
            }),
            "punch" => Build(name, 0.26, 0.08, b =>
            {
                b.Tone(0, 0.2, 210, 0.8f, attack: 0.001, decay: 0.05, glideTo: 140, partials: Warm);
                b.Tone(0, 0.12, 420, 0.25f, attack: 0.001, decay: 0.03, glideTo: 300);
                b.Noise(0, 0.035, 3.0f, 0.0005, 0.012, 4500, 4000, 14, lowCut: 2200);
                b.Tone(0, 0.02, 2800, 0.4f, attack: 0.0005, decay: 0.008);
                b.Tone(0, 0.15, 80, 0.18f, attack: 0.002, decay: 0.05, glideTo: 55);
            }),
            "splash" => Build(name, 0.8, 0.2, b =>
            {
                b.Noise(0, 0.75, 0.8f, 0.01, 0.18, 5000, 700, 15);
                Bubbles(b, 0.05, 0.6, 6, 16);
            }),
            "coin" => Build(name, 0.45, 0.12, b =>
            {
                b.Tone(0, 0.12, SynthBuffer.Midi(83), 0.5f, attack: 0.002, decay: 0.08, partials: Hollow);
                // The second note is a fourth above the first and enters 0.04 s before that one's
                // 0.12 s are over, so the two overlap.
                b.Tone(0.08, 0.36, SynthBuffer.Midi(88), 0.55f, attack: 0.002, decay: 0.14, partials: Hollow);
            }),
            // A short "yes": two bright bell notes a fourth apart, rising.
            "chime" => Build(name, 0.6, 0.15, b =>
            {
                Bell(b, 0, 0.25, ChimeNotes[0], 0.45f);
                Bell(b, 0.11, 0.45, ChimeNotes[1], 0.5f);
            }),

            // A short "oh no": two soft hollow notes sliding down, no harsher than the UI's own sounds.
            "buzz" => Build(name, 0.6, 0.15, b =>
            {
                b.Tone(0, 0.22, SynthBuffer.Midi(BuzzNotes[0]), 0.5f, attack: 0.005, decay: 0.08, partials: Hollow);
                // A factor of 0.94 lets the last note sag by about a semitone. It ends at 0.18 +
                // 0.4 = 0.58 s, inside the 0.6 s buffer.
                b.Tone(0.18, 0.4, SynthBuffer.Midi(BuzzNotes[1]), 0.5f, attack: 0.005, decay: 0.16, glideTo: SynthBuffer.Midi(BuzzNotes[1]) * 0.94, partials: Hollow);
            }),
            "success" => Build(name, 1.4, 0.35, b =>
            {
                var notes = SuccessNotes;
                for (int i = 0; i < notes.Length; i++)
                {
                    // The last note rings longer to close the phrase: it starts at 3 * 0.13 = 0.39
                    // s and ends at 1.29 s, inside the 1.4 s buffer. A fifth note would end at
                    // 1.42 s, so the buffer would have to grow with it.
                    double len = i == notes.Length - 1 ? 0.9 : 0.3;
                    Bell(b, i * 0.13, len, notes[i], 0.45f);
                }
            }),
            "fail" => Build(name, 1.6, 0.35, b =>
            {
                var notes = FailNotes;
                for (int i = 0; i < notes.Length; i++)
                {
                    // The last note starts at 3 * 0.25 = 0.75 s and ends at 1.55 s, just inside
                    // the 1.6 s buffer.
                    double len = i == notes.Length - 1 ? 0.8 : 0.3;
                    b.Tone(i * 0.25, len, SynthBuffer.Midi(notes[i]), 0.45f, attack: 0.01, decay: i == notes.Length - 1 ? 0.4 : 0.15, partials: Hollow);
                }
            }),
            "typing" => Build(name, 0.04, 0.04, b => b.Tone(0, 0.035, 1250, 0.5f, attack: 0.001, decay: 0.01, partials: Soft)),
            // The themes are long: their samples are made when a device first plays them (or a
            // warm-up asks), so a run without sound, and the first frame, never wait for them.
            "menu_theme" => new AudioClip(name, Themes.Menu.LengthInSamples(SampleRate), SampleRate, static () => Themes.MenuTheme(SampleRate)) { Category = SoundCategory.Music },
            "level_theme" => new AudioClip(name, Themes.Level.LengthInSamples(SampleRate), SampleRate, static () => Themes.LevelTheme(SampleRate)) { Category = SoundCategory.Music },
            _ => null,
        };
    }

    /// <summary>
    /// The buffer's length is fixed before the recipe draws, so a recipe has to fit its notes into
    /// the given seconds. The category comes from the name, and a name CategoryOf does not know
    /// gives a clip with no category.
    /// </summary>
    private static AudioClip Build(string name, double seconds, double release, Action<SynthBuffer> draw)
    {
        var b = new SynthBuffer(seconds, SampleRate) { Release = release };
        draw(b);
        return b.ToClip(name, CategoryOf(name));
    }

    private static AudioClip GroundStep(string name, int v)
    {
        var b = new SynthBuffer(0.14, SampleRate) { Release = 0.05 };
        // Centred on 1.5 so that the four variants spread evenly round the base pitch: 0.88, 0.96,
        // 1.04 and 1.12. The brighter noise layer below does not use it.
        double pitch = 1.0 + (0.08 * (v - 1.5));
        b.Noise(0, 0.1, 0.8f, 0.002, 0.03, 1100 * pitch, 500, 100 + v, lowCut: 160);
        b.Noise(0, 0.03, 1.0f, 0.001, 0.01, 4500, 4000, 110 + v, lowCut: 2000);
        b.Tone(0, 0.08, 190 * pitch, 0.4f, attack: 0.003, decay: 0.025, glideTo: 140 * pitch, partials: Warm);
        b.Tone(0, 0.08, 85 * pitch, 0.12f, attack: 0.003, decay: 0.03, glideTo: 60 * pitch);
        return b.ToClip(name, SoundCategory.Steps);
    }

    private static AudioClip WaterStep(string name, int v)
    {
        var b = new SynthBuffer(0.3, SampleRate) { Release = 0.08 };
        b.Noise(0, 0.26, 0.7f, 0.005, 0.07, 2600 + (v * 200), 800, 200 + v);
        // The latest bubble starts before 0.18 s and lasts 0.06 s, so it is over by 0.24 s, inside
        // the 0.3 s buffer. The seed differs by variant, which gives each one its own bubbles.
        Bubbles(b, 0.02, 0.18, 2, 300 + v);
        return b.ToClip(name, SoundCategory.Steps);
    }

    private static void Bubbles(SynthBuffer b, double from, double to, int count, int seed)
    {
#pragma warning disable RS0030 // a sound is synthesised from its own fixed seed, so it is the same in every run and does not shift the game's draws
        var rng = new Random(seed);
#pragma warning restore RS0030
        for (int i = 0; i < count; i++)
        {
            // Each bubble draws its start and then its pitch from the same generator, so swapping
            // these two lines or adding a draw changes the sounds that use it. Starts fall from
            // the lower bound up to, but not including, the upper one.
            double at = from + (rng.NextDouble() * (to - from));
            double f = 350 + (rng.NextDouble() * 450);
            // The pitch rises as the bubble sounds: one starting at 400 Hz glides towards 880 Hz.
            b.Tone(at, 0.06, f, 0.22f, attack: 0.002, decay: 0.025, glideTo: f * 2.2);
        }
    }

    /// <summary>
    /// The modulator runs at 3.5 times the note, and a ratio that is not whole gives the inharmonic
    /// overtones of a bell. Decay follows the length, so a 0.9 s note gets 0.405 s and a 0.3 s note
    /// 0.135 s.
    /// </summary>
    private static void Bell(SynthBuffer b, double at, double length, int note, float amp) =>
        b.Tone(at, length, SynthBuffer.Midi(note), amp, attack: 0.003, decay: length * 0.45, fmRatio: 3.5, fmIndex: 1.2);
}
