using System.Globalization;

namespace Mirrowisp.Game.Persistence;

/// <summary>Hours, minutes and seconds of play, shown as 1h05m09s.</summary>
public struct SimpleTimeSpan
{
    public int hours;
    public int minutes;
    public int seconds;

    /// <summary>Starts from 0 h 0 min 0 s and adds the three values.</summary>
    public SimpleTimeSpan(int hours, int minutes, int seconds)
    {
        this.hours = 0;
        this.minutes = 0;
        this.seconds = 0;
        Add(hours, minutes, seconds);
    }

    /// <summary>
    /// Counts the total h × 3600 + m × 60 + s forward one second at a time, carrying seconds into minutes and
    /// minutes into hours; a total below 1 changes nothing. The count is done in closed form, so a huge total
    /// costs nothing, and stored values of 60 or more (a hand-edited file) wrap just as the step-by-step count does.
    /// </summary>
    public void Add(int h, int m, int s)
    {
        long total = h * 3600L + m * 60L + s;
        if (total < 1) return;
        long minuteCarries = CountUp(ref seconds, total);
        if (minuteCarries < 1) return;
        long hourCarries = CountUp(ref minutes, minuteCarries);
        hours = (int)Math.Clamp(hours + hourCarries, int.MinValue, int.MaxValue);
    }

    /// <summary>Adds <paramref name="steps"/> ones to <paramref name="value"/>, taking 60 off whenever it reaches 60;
    /// returns how often it did.</summary>
    private static long CountUp(ref int value, long steps)
    {
        long v = value, wraps = 0;
        if (v >= 59)
        {
            // Each step from 59 or above adds 1 and takes 60 off, a net drop of 59, until the value is below 59.
            long k = Math.Min(steps, (v - 59) / 59 + 1);
            v -= 59 * k;
            wraps += k;
            steps -= k;
        }
        if (steps > 0)
        {
            // Now below 59: ordinary carrying.
            v += steps;
            if (v >= 60)
            {
                wraps += v / 60;
                v %= 60;
            }
        }
        value = (int)v;
        return wraps;
    }

    public override string ToString() => $"{Plain(hours)}h{Padded(minutes)}m{Padded(seconds)}s";

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Padded(int value) => value <= 9 ? "0" + Plain(value) : Plain(value);
}
