using System.Diagnostics;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Tools;
using Mirrowisp.Tools.SoundPreview;

// Builds the game's sound library, reports how long that takes, writes every clip as a WAV and prints its
// level figures. Usage: SoundPreview [output folder] (default /tmp/sounds).
string folder;
try
{
    var arguments = new ToolArguments(args, Array.Empty<string>(), Array.Empty<string>(), maxPlain: 1);
    folder = ToolArguments.WritableFolder("the output folder (argument 1)", arguments.Plain(0, "/tmp/sounds"));
}
catch (BadArgumentException e)
{
    Console.Error.WriteLine($"SoundPreview: {e.Message}");
    return ToolArguments.BadArguments;
}

// First calls in the process, as at game start-up (code not yet compiled), then warm repeats.
var clock = Stopwatch.StartNew();
SoundLibrary.BuildEffects();
Console.WriteLine($"effects, cold:                {clock.Elapsed.TotalMilliseconds,6:F0} ms");
clock.Restart();
var library = SoundLibrary.Build();
Console.WriteLine($"whole library, music cold:    {clock.Elapsed.TotalMilliseconds,6:F0} ms");
clock.Restart();
SoundLibrary.BuildEffects();
Console.WriteLine($"effects, warm:                {clock.Elapsed.TotalMilliseconds,6:F0} ms");
foreach (string name in SoundNames.Music)
{
    clock.Restart();
    SoundLibrary.BuildMusic(name);
    Console.WriteLine($"music {name,-8} on its own:    {clock.Elapsed.TotalMilliseconds,6:F0} ms");
}
clock.Restart();
SoundLibrary.Build();
Console.WriteLine($"whole library, warm:          {clock.Elapsed.TotalMilliseconds,6:F0} ms  ({Environment.ProcessorCount} cores)");
// What the clips hold in memory (a streamed clip holds none).
long bytes = library.Values.Sum(clip => (long)(clip.Samples?.Length ?? 0) * sizeof(float));
long effectBytes = SoundNames.Effects.Sum(name => (long)(library[name].Samples?.Length ?? 0) * sizeof(float));
Console.WriteLine($"sample memory: {bytes / 1048576.0:F1} MiB ({effectBytes / 1024.0:F0} KiB of effects)");
Console.WriteLine();
Console.WriteLine($"{"clip",-12} {"ch",2} {"seconds",8} {"peak dB",8} {"rms dB",8}  loop join");
foreach (var (name, clip) in library)
{
    string join = clip.Length > 10 ? JoinReport(clip) : "";
    Console.WriteLine($"{name,-12} {clip.Channels,2} {clip.Length,8:F3} {Db(Peak(clip)),8:F1} {Db(Rms(clip)),8:F1}  {join}");
    WavWriter.Write(Path.Combine(folder, name + ".wav"), clip);
}
Console.WriteLine($"\nwrote {library.Count} files to {folder}");
return 0;

static float Peak(AudioClip clip) => WavWriter.AllSamples(clip).Max(MathF.Abs);

static float Rms(AudioClip clip) => (float)Math.Sqrt(WavWriter.AllSamples(clip).Average(s => (double)s * s));

static double Db(float gain) => 20 * Math.Log10(Math.Max(gain, 1e-9));

// The jump from the last frame back to the first, against the clip's RMS and against the largest
// sample-to-sample step within 2 ms either side of the join: a seamless loop's jump looks like its neighbours.
static string JoinReport(AudioClip clip)
{
    var samples = WavWriter.AllSamples(clip);
    int channels = clip.Channels, frames = clip.FrameCount, near = clip.SampleRate / 500;
    double jump = 0, neighbour = 0;
    for (int c = 0; c < channels; c++)
    {
        jump = Math.Max(jump, Math.Abs(samples[c] - samples[(frames - 1) * channels + c]));
        for (int f = 1; f < near; f++)
        {
            neighbour = Math.Max(neighbour, Math.Abs(samples[f * channels + c] - samples[(f - 1) * channels + c]));
            int end = frames - f;
            neighbour = Math.Max(neighbour, Math.Abs(samples[end * channels + c] - samples[(end - 1) * channels + c]));
        }
    }
    return $"jump {jump:F4} = {jump / Rms(clip):F2} x rms, {jump / neighbour:F2} x largest nearby step";
}
