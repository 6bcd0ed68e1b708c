/*
 * Checks how note names turn into MIDI numbers and how the text forms of a melody and a bass line
 * turn into notes of a Score. Positions and lengths count in steps, 16 to a bar. The tests share
 * one Koto but each builds its own Score, so no notes carry over.
 */
using Mirrowisp.Game.Content.Sounds.Music;
using Mirrowisp.Game.Content.Sounds.Music.Instruments;

namespace Mirrowisp.Game.Tests.Sounds;

public class ScoreTests
{
    private static readonly Koto Koto = new();

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("Cb4", 59)]
    [InlineData("B#3", 60)]
    public void NoteNamesGiveMidiNumbers(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void MalformedNoteNamesAreRejected(string name) => Assert.Throws<FormatException>(() => Pitch.Parse(name));

    [Fact]
    public void PhraseReadsNotesRestsTiesAndRepeatedLengths()
    {
        var score = new Score("test", 120, 2);
        // Bar 1 starts at step 16. The tie -:2 stretches E5 from 2 steps to 4, and F#4 and G4
        // repeat that last length of 2. D5 is 74, raised by 12 to 86.
        score.Phrase(Koto, 1, "D5:4 r:4 !E5:2 -:2 F#4 ~G4", transpose: 12);
        var notes = score.Notes;
        Assert.Equal(4, notes.Count);
        Assert.Equal((16.0, 4.0, 86f), (notes[0].Step, notes[0].Steps, notes[0].Midi));
        Assert.Equal((24.0, 4.0, 88f), (notes[1].Step, notes[1].Steps, notes[1].Midi));
        Assert.Equal((28.0, 2.0, 78f), (notes[2].Step, notes[2].Steps, notes[2].Midi));
        Assert.Equal((30.0, 2.0, 79f), (notes[3].Step, notes[3].Steps, notes[3].Midi));
        Assert.True(notes[1].Velocity > notes[0].Velocity);
        Assert.Equal(new[] { 0f, 0f, 0f, -2f }, notes.Select(n => n.Bend));
    }

    /// <summary>
    /// A bar line must fall on a multiple of 16 steps; these stand at 8 and at 28.
    /// </summary>
    [Theory]
    [InlineData("D5:4 E5:4 | F5:8")]
    [InlineData("D5:16 | E5:12 | F5:4")]
    public void PhraseRejectsABarLineOffTheBar(string phrase) =>
        Assert.Throws<FormatException>(() => new Score("test", 120, 4).Phrase(Koto, 0, phrase));

    [Fact]
    public void BassFollowsTheChordsAndHoldsTiedSteps()
    {
        var score = new Score("test", 120, 2);
        // From lowest 36 up, D gives root 38, octave 50, fifth 45, and G a bar later 43, 55, 50.
        score.Bass(Koto, 0, "D G", "r-o.f...........", lowest: 36, gate: 1f);
        var notes = score.Notes;
        Assert.Equal(new float[] { 38, 50, 45, 43, 55, 50 }, notes.Select(n => n.Midi));
        Assert.Equal(2.0, notes[0].Steps);
        Assert.Equal(new[] { 0.0, 2.0, 4.0, 16.0, 18.0, 20.0 }, notes.Select(n => n.Step));
    }
}
