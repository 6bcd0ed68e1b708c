using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Platform.Tests;

/// <summary>
/// Replays hang on the two points of a frame where outside input enters: before the clock (a replay sets the time
/// scale the frame is counted with) and after the devices are read (the recorded input replaces the device's, and
/// every callback of the frame sees it).
/// </summary>
public class InputTapTests
{
    private sealed class Device : IInputDevice
    {
        public void Read(InputState input, int w, int h) => input.SetKey(Key.Left, true);
    }

    private sealed class Tap : IFrameInputTap
    {
        public readonly List<string> Journal = new();
        public void BeforeClock(World w)
        {
            Journal.Add($"before clock, frame {w.Time.FrameCount}");
            w.Time.TimeScale = 0.5f;
        }
        public void AfterInputRead(World w)
        {
            Journal.Add($"after input, frame {w.Time.FrameCount}, device's Left {w.Input.IsHeld(Key.Left)}");
            w.Input.SetKey(Key.Left, false);
            w.Input.SetKey(Key.Right, true);
        }
    }

    private sealed class Reader : Component
    {
        public List<string> Journal = new();
        protected override void Update() => Journal.Add($"update sees Left {Mirrowisp.Platform.Input.Input.GetKey(Key.Left)}, Right {Mirrowisp.Platform.Input.Input.GetKey(Key.Right)}, scaled {Time.DeltaTime:0.000}");
    }

    [Fact]
    public void The_tap_sets_the_frame_s_clock_before_it_advances_and_its_input_replaces_the_device_s_for_the_whole_frame()
    {
        var host = new HeadlessHost();
        var tap = new Tap();
        host.World.InputDevice = new Device();
        host.World.InputTap = tap;
        new GameObject("reader").AddComponent<Reader>().Journal = tap.Journal;
        host.Step(0.02f);
        Assert.Equal(new[]
        {
            "before clock, frame 0",
            "after input, frame 1, device's Left True",
            "update sees Left False, Right True, scaled 0.010",
        }, tap.Journal);
    }

    [Fact]
    public void The_random_state_goes_back_exactly_and_an_empty_one_is_refused()
    {
        var a = new GlobalRandom();
        a.InitState(99);
        a.Range(0, 10);
        var saved = a.State;
        var expected = new[] { a.Value, a.Value, a.Value };
        var b = new GlobalRandom { State = saved };
        Assert.Equal(expected, new[] { b.Value, b.Value, b.Value });
        Assert.Throws<ArgumentException>(() => b.State = (0, 0));
    }
}
