/*
 * Checks the built-in theme scores as music and the text notation they are written in. The form is
 * a string of section letters that index the sections, and the first test compares the opening
 * section with the first different one. The remaining tests cover note names, chord symbols and
 * the errors for scores that don't add up.
 */
using Brackwater.Engine.Audio;

namespace Brackwater.Engine.Tests.Audio;

public class ThemeScoreTests
{
    public static TheoryData<string> Scores() => new() { "menu", "level" };

    private static ThemeScore Score(string which) => which == "menu" ? Themes.Menu : Themes.Level;

    /// <summary>
    /// Drops events with a negative note, so that only sounding pitches are compared and counted.
    /// </summary>
    private static List<int> Pitches(ThemeScore.Section s)
    {
        var p = new List<int>();
        foreach (var e in s.Melody)
        {
            if (e.Note >= 0)
            {
                p.Add(e.Note);
            }
        }

        return p;
    }

    [Theory]
    [MemberData(nameof(Scores))]
    public void ThemeIsAPieceOfSixteenToThirtyTwoBarsWithAContrastingSection(string which)
    {
        var score = Score(which);
        Assert.InRange(score.Bars, 16, 32);
        var a = score.Sections[score.Form[0]];
        // Throws if the form has only one letter, so a score without a second section fails here.
        char other = score.Form.First(c => c != score.Form[0]);
        var b = score.Sections[other];
        Assert.True(score.Form.Count(c => c == score.Form[0]) >= 2, "the first section should come back");

        // Another tune, not the same one shifted: its notes and its chords both differ.
        var pa = Pitches(a);
        var pb = Pitches(b);
        Assert.NotEqual(pa, pb);
        // Compares the steps between neighbouring notes, which transposing leaves alone: 60, 64,
        // 67 and 62, 66, 69 both give 4, 3.
        Assert.NotEqual(pa.Zip(pa.Skip(1), (x, y) => y - x), pb.Zip(pb.Skip(1), (x, y) => y - x));
        Assert.NotEqual(a.Chords.Select(c => c.Note), b.Chords.Select(c => c.Note));
        Assert.True(pa.Count >= a.Bars * 2 && pb.Count >= b.Bars * 2, "every section carries a melody");
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("A4", 69)]
    public void NoteNamesGiveTheirNumbers(string name, int number) => Assert.Equal(number, ThemeScore.NoteNumber(name));

    /// <summary>
    /// Tones are stacked upward from the root: A7 is 57 plus 0, 4, 7 and 10.
    /// </summary>
    [Theory]
    [InlineData("C", new[] { 48, 52, 55 })]
    [InlineData("Gm", new[] { 55, 58, 62 })]
    [InlineData("A7", new[] { 57, 61, 64, 67 })]
    [InlineData("Bb", new[] { 58, 62, 65 })]
    public void ChordSymbolsGiveTheirTones(string symbol, int[] tones) => Assert.Equal(tones, ThemeScore.ChordTones(symbol));

    /// <summary>
    /// Row by row: a first bar of two beats where four are asked for, two melody bars against one
    /// chord bar, and a letter that names no note.
    /// </summary>
    [Theory]
    [InlineData("C4:1 D4:1 | E4:4", "C | G", "holds 2 beats")]
    [InlineData("C4:4 | E4:4", "C", "1 bars of chords")]
    [InlineData("H4:4", "C", "note name")]
    public void ScoresThatDoNotAddUpAreRefused(string melody, string chords, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => new ThemeScore("x", 100, 4, "A", new Dictionary<char, (string, string)> { ['A'] = (melody, chords) }));
        Assert.Contains(reason, e.Message);
    }
}
