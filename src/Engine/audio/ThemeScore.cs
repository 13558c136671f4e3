using System.Globalization;

namespace Brackwater.Engine.Audio;

/// <summary>
/// A small written piece: a tempo, a form such as "AABA" and, per section, a melody and the
/// chords under it. Melodies are notes with their length in beats ("A4:1.5 G4:0.5 r:1", bars
/// split by "|"); chords name a root, "m" for minor and "7" for a dominant seventh, one per
/// bar or several with their beats ("Gm:2 C:2").
/// </summary>
internal sealed class ThemeScore
{
    public ThemeScore(string name, double beatsPerMinute, int beatsPerBar, string form, IReadOnlyDictionary<char, (string Melody, string Chords)> sections)
    {
        Name = name;
        BeatsPerMinute = beatsPerMinute;
        BeatsPerBar = beatsPerBar;
        Form = form;
        var parsed = new Dictionary<char, Section>();
        foreach (var (key, (melody, chords)) in sections)
        {
            parsed[key] = new Section(ParseMelody(melody, beatsPerBar, out int bars), ParseChords(chords, beatsPerBar, bars), bars);
        }

        Sections = parsed;
        foreach (char c in form)
        {
            if (!parsed.ContainsKey(c))
            {
                throw new ArgumentException($"form {form} names section {c}, which the score lacks");
            }
        }
    }

    public string Name { get; }

    public double BeatsPerMinute { get; }

    public int BeatsPerBar { get; }

    public string Form { get; }

    public IReadOnlyDictionary<char, Section> Sections { get; }

    public double SecondsPerBeat => 60.0 / BeatsPerMinute;

    public int Bars
    {
        get
        {
            int n = 0;
            foreach (char c in Form)
            {
                n += Sections[c].Bars;
            }

            return n;
        }
    }

    /// <summary>The whole piece once through, in samples at a rate (what the loop's period is).</summary>
    public int LengthInSamples(int rate) => (int)Math.Round(Bars * BeatsPerBar * SecondsPerBeat * rate);

    /// <summary>A note (MIDI number, −1 for a rest) or a chord (root and its tones), with its start and length in beats within its section.</summary>
    internal readonly record struct Event(double Beat, double Beats, int Note, int[] Tones);

    internal sealed record Section(IReadOnlyList<Event> Melody, IReadOnlyList<Event> Chords, int Bars);

    private static List<Event> ParseMelody(string text, int beatsPerBar, out int bars)
    {
        var events = new List<Event>();
        double beat = 0;
        bars = 0;
        foreach (var barText in text.Split('|'))
        {
            double barStart = bars * beatsPerBar;
            beat = barStart;
            foreach (var token in barText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (what, beats) = Split(token);
                events.Add(new Event(beat, beats, what == "r" ? -1 : NoteNumber(what), []));
                beat += beats;
            }

            if (Math.Abs(beat - barStart - beatsPerBar) > 1e-9)
            {
                throw new ArgumentException($"bar {bars + 1} of the melody '{barText.Trim()}' holds {beat - barStart} beats, not {beatsPerBar}");
            }

            bars++;
        }

        return events;
    }

    private static List<Event> ParseChords(string text, int beatsPerBar, int bars)
    {
        var events = new List<Event>();
        var barTexts = text.Split('|');
        if (barTexts.Length != bars)
        {
            throw new ArgumentException($"{barTexts.Length} bars of chords under {bars} bars of melody");
        }

        for (int bar = 0; bar < bars; bar++)
        {
            double beat = bar * beatsPerBar;
            var tokens = barTexts[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            foreach (var token in tokens)
            {
                var (symbol, beats) = token.Contains(':') ? Split(token) : (token, beatsPerBar / (double)tokens.Length);
                var tones = ChordTones(symbol);
                events.Add(new Event(beat, beats, tones[0], tones));
                beat += beats;
            }
        }

        return events;
    }

    private static (string What, double Beats) Split(string token)
    {
        int colon = token.IndexOf(':');
        return (token[..colon], double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture));
    }

    private static readonly int[] Steps = { 9, 11, 0, 2, 4, 5, 7 };

    /// <summary>"C4" is 60, "F#5" 78, "Bb3" 58.</summary>
    public static int NoteNumber(string name)
    {
        int i = 0;
        int pc = PitchClass(name, ref i);
        int octave = int.Parse(name.AsSpan(i), CultureInfo.InvariantCulture);
        return ((octave + 1) * 12) + pc;
    }

    /// <summary>The tones of a chord around the octave below middle C: root, third, fifth (and the seventh).</summary>
    public static int[] ChordTones(string symbol)
    {
        int i = 0;
        int root = 48 + PitchClass(symbol, ref i);
        bool minor = i < symbol.Length && symbol[i] == 'm';
        bool seventh = symbol.EndsWith('7');
        int third = root + (minor ? 3 : 4);
        return seventh ? [root, third, root + 7, root + 10] : [root, third, root + 7];
    }

    private static int PitchClass(string text, ref int i)
    {
        int letter = text[i] - 'A';
        if (letter is < 0 or > 6)
        {
            throw new ArgumentException($"'{text}' does not start with a note name");
        }

        int pc = Steps[letter];
        i++;
        if (i < text.Length && text[i] == '#')
        {
            pc++;
            i++;
        }
        else if (i < text.Length && text[i] == 'b')
        {
            pc--;
            i++;
        }

        return (pc + 12) % 12;
    }
}
