using Mirrowisp.Game.Content.Sounds.Synthesis;

namespace Mirrowisp.Game.Content.Sounds.Music;

/// <summary>A note in musical time: steps are sixteenth notes counted from the start of the loop.</summary>
public readonly record struct ScoreNote(Instrument Instrument, double Step, double Steps, float Midi, float Velocity, float Pan, float Bend);

/// <summary>
/// A looping piece in 4/4: its tempo, length, effects and notes. The helpers write parts from compact text:
/// phrases ("D5:4 E5:2 | ..."), drum patterns ("X..x..x."), bass patterns over chords, pads and arpeggios.
/// Bars are numbered from 0.
/// </summary>
public sealed class Score
{
    public const int StepsPerBar = 16;

    readonly List<ScoreNote> notes = new();

    public string Name { get; }
    public double Bpm { get; }
    public int Bars { get; }
    public uint Seed { get; }
    public LoopReverb Reverb { get; init; } = new(2.2f);
    public float ReverbLevel { get; init; } = 0.35f;
    /// <summary>Echo time in steps; 3 is a dotted eighth.</summary>
    public double DelaySteps { get; init; } = 3;
    public float DelayFeedback { get; init; } = 0.35f;
    public float DelayLevel { get; init; } = 0.3f;

    public Score(string name, double bpm, int bars)
    {
        Name = name; Bpm = bpm; Bars = bars; Seed = SeedHash.Of(name);
    }

    public IReadOnlyList<ScoreNote> Notes => notes;
    public double FramesPerStep => AudioFormat.SampleRate * 60.0 / Bpm / 4.0;
    public int LoopFrames => (int)Math.Round(Bars * StepsPerBar * FramesPerStep);
    public int TotalSteps => Bars * StepsPerBar;

    public void Add(Instrument instrument, double step, double steps, float midi, float velocity = 0.8f, float pan = 0f, float bend = 0f) =>
        notes.Add(new ScoreNote(instrument, step, steps, midi, velocity, pan, bend));

    /// <summary>
    /// Writes a melody from tokens "Note:steps" ("D5:4", "F#4:2"), "r:steps" for rests and "-:steps" to tie
    /// onto the previous note; a length may be left off to reuse the last one. Prefixes: '!' accent, '?' soft,
    /// '~' scoop up from a whole tone below. "|" marks a bar line and must fall on one.
    /// </summary>
    public void Phrase(Instrument instrument, int bar, string phrase, int transpose = 0, float velocity = 0.8f, float pan = 0f)
    {
        double step = bar * StepsPerBar;
        double length = 4;
        int lastNote = -1;
        foreach (string raw in phrase.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|")
            {
                if (Math.Abs(step % StepsPerBar) > 1e-9)
                    throw new FormatException($"bar line at step {step % StepsPerBar} of a bar in '{phrase}'");
                continue;
            }
            string token = raw;
            float noteVelocity = velocity, bend = 0f;
            while (token.Length > 0 && token[0] is '!' or '?' or '~')
            {
                if (token[0] == '!') noteVelocity = MathF.Min(1f, velocity + 0.15f);
                else if (token[0] == '?') noteVelocity = velocity * 0.7f;
                else bend = -2f;
                token = token[1..];
            }
            int colon = token.IndexOf(':');
            if (colon >= 0) length = double.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            string name = colon >= 0 ? token[..colon] : token;
            if (name == "-")
            {
                if (lastNote < 0) throw new FormatException($"tie with no note before it in '{phrase}'");
                var tied = notes[lastNote];
                notes[lastNote] = tied with { Steps = tied.Steps + length };
            }
            else if (name != "r")
            {
                lastNote = notes.Count;
                Add(instrument, step, length, Pitch.Parse(name) + transpose, noteVelocity, pan, bend);
            }
            else lastNote = -1;
            step += length;
        }
    }

    /// <summary>
    /// Writes hits from a pattern, one character per <paramref name="stepsPerChar"/> steps, repeated to fill
    /// <paramref name="bars"/>: 'X' accent, 'x' normal, 'o' soft, 'g' ghost, '.' rest ('|' is ignored).
    /// </summary>
    public void Pattern(Instrument instrument, int bar, int bars, string pattern, float midi, float pan = 0f, double stepsPerChar = 1)
    {
        string cells = pattern.Replace("|", "").Replace(" ", "");
        int count = (int)Math.Round(bars * StepsPerBar / stepsPerChar);
        for (int i = 0; i < count; i++)
        {
            float velocity = cells[i % cells.Length] switch { 'X' => 1f, 'x' => 0.75f, 'o' => 0.5f, 'g' => 0.3f, _ => 0f };
            if (velocity > 0) Add(instrument, bar * StepsPerBar + i * stepsPerChar, stepsPerChar, midi, velocity, pan);
        }
    }

    /// <summary>
    /// Bass line over a progression. The pattern (one character per step, repeating) picks chord tones:
    /// 'r' root, 'o' octave, 'f' fifth, 'l' fifth below, 't' third, 's' seventh below; capitals accent; '-' holds
    /// the previous note; '.' is a rest. Roots sit between <paramref name="lowest"/> and an octave above it.
    /// </summary>
    public void Bass(Instrument instrument, int bar, string progression, string pattern, int lowest = 36, float gate = 0.8f)
    {
        var spans = Progression.Parse(progression, bar);
        string cells = pattern.Replace("|", "").Replace(" ", "");
        int start = bar * StepsPerBar;
        int end = spans[^1].StartStep + spans[^1].Steps;
        int current = -1;
        for (int step = start; step < end; step++)
        {
            char cell = cells[(step - start) % cells.Length];
            if (cell == '-' && current >= 0)
            {
                notes[current] = notes[current] with { Steps = notes[current].Steps + 1 };
                continue;
            }
            if (current >= 0) notes[current] = notes[current] with { Steps = notes[current].Steps * gate };
            current = -1;
            if (cell == '.' || cell == '-') continue;
            var chord = Progression.At(spans, step).Chord;
            int root = chord.RootAtOrAbove(lowest);
            int third = chord.Intervals.Count > 1 ? chord.Intervals[1] : 7;
            int midi = char.ToLowerInvariant(cell) switch
            {
                'o' => root + 12, 'f' => root + 7, 'l' => root - 5, 't' => root + third, 's' => root - 2, _ => root,
            };
            current = notes.Count;
            Add(instrument, step, 1, midi, char.IsUpper(cell) ? 0.95f : 0.75f);
        }
        if (current >= 0) notes[current] = notes[current] with { Steps = notes[current].Steps * gate };
    }

    /// <summary>Holds each chord of the progression: the root low, the other tones voiced within an octave above <paramref name="voicingFloor"/>.</summary>
    public void Pad(Instrument instrument, int bar, string progression, int voicingFloor = 55, float velocity = 0.7f, bool withRoot = true)
    {
        foreach (var span in Progression.Parse(progression, bar))
        {
            var chord = span.Chord;
            if (withRoot) Add(instrument, span.StartStep, span.Steps, chord.RootAtOrAbove(voicingFloor - 12), velocity);
            int upper = chord.Intervals.Count - 1;
            for (int i = 1; i <= upper; i++)
            {
                int tone = chord.RootAtOrAbove(voicingFloor) + chord.Intervals[i] % 12;
                while (tone >= voicingFloor + 12) tone -= 12;
                // Upper tones fan out evenly from left to right.
                float pan = upper == 1 ? 0f : 0.3f * (2f * (i - 1) / (upper - 1) - 1f);
                Add(instrument, span.StartStep, span.Steps, tone, velocity, pan);
            }
        }
    }

    /// <summary>
    /// Arpeggio over a progression. The pattern (one character per step, repeating) indexes the chord's tones
    /// stacked upward from <paramref name="lowest"/> over two octaves: '0'-'9' and 'a'-'f'; '.' rests, '-' holds.
    /// When the scale has the ninth (and the chord no flat ninth) it joins the chord tones: the open, pentatonic koto sound.
    /// Low notes pan left and high right, as the strings lie.
    /// </summary>
    public void Arpeggio(Instrument instrument, int bar, string progression, string pattern, int lowest, Scale scale,
        float velocity = 0.7f, float panSpread = 0.7f)
    {
        var spans = Progression.Parse(progression, bar);
        string cells = pattern.Replace("|", "").Replace(" ", "");
        int start = bar * StepsPerBar;
        int current = -1;
        // Spread the pan over the range the pattern actually reaches, so the part sits centred.
        int highestCell = cells.Max(CellIndex);
        foreach (var span in spans)
        {
            var pool = ArpeggioTones(span.Chord, lowest, scale);
            int highest = Math.Clamp(highestCell, 1, pool.Count - 1);
            for (int step = span.StartStep; step < span.StartStep + span.Steps; step++)
            {
                char cell = cells[(step - start) % cells.Length];
                if (cell == '-' && current >= 0) { notes[current] = notes[current] with { Steps = notes[current].Steps + 1 }; continue; }
                current = -1;
                int index = CellIndex(cell);
                if (index < 0) continue;
                index %= pool.Count;
                float pan = panSpread * (Math.Min(1f, (float)index / highest) - 0.5f) * 2f;
                float accent = (step - span.StartStep) % 4 == 0 ? 1f : 0.85f;
                current = notes.Count;
                Add(instrument, step, 1, pool[index], velocity * accent, pan);
            }
        }
    }

    static int CellIndex(char cell) => cell switch { >= '0' and <= '9' => cell - '0', >= 'a' and <= 'f' => cell - 'a' + 10, _ => -1 };

    static List<int> ArpeggioTones(Chord chord, int lowest, Scale scale)
    {
        var classes = new SortedSet<int>();
        foreach (int interval in chord.Intervals) classes.Add(interval % 12);
        if (scale.Contains(chord.Root + 2) && !classes.Contains(1)) classes.Add(2);
        var tones = new List<int>();
        int root = chord.RootAtOrAbove(lowest);
        for (int octave = 0; tones.Count < 12; octave++)
            foreach (int pitchClass in classes) tones.Add(root + 12 * octave + pitchClass);
        return tones;
    }

    /// <summary>A quick run along the scale from one pitch to another, as a koto player sweeps the strings.</summary>
    public void Glissando(Instrument instrument, double step, int fromMidi, int toMidi, Scale scale, double stepsPerNote, float velocity = 0.7f)
    {
        var run = scale.NotesBetween(fromMidi, toMidi);
        if (fromMidi > toMidi) run.Reverse();
        for (int i = 0; i < run.Count; i++)
        {
            float pan = 0.6f * ((float)i / Math.Max(1, run.Count - 1) - 0.5f) * (fromMidi < toMidi ? 2f : -2f);
            Add(instrument, step + i * stepsPerNote, Math.Max(stepsPerNote, 2), run[i], velocity * (0.7f + 0.3f * i / Math.Max(1, run.Count - 1)), pan);
        }
    }
}
