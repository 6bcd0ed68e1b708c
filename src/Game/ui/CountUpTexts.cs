namespace Mirrowisp.Game.UI;

/// <summary>
/// The texts of a number that counts up by a fixed step to a target, all made when the count is planned (when the
/// target or the step changes), so that the frames that count make no string.
/// </summary>
public sealed class CountUpTexts
{
    /// <summary>More steps than this are planned in parts: a count a player can watch has far fewer.</summary>
    public const int MaxPlanned = 256;

    private readonly string[] texts = new string[MaxPlanned];
    private int from, step, target, end, count;

    /// <summary>
    /// The text of <paramref name="value"/> on its way to <paramref name="target"/> by <paramref name="step"/>: made
    /// ahead for the whole count the first time, looked up afterwards.
    /// </summary>
    public string TextOf(int value, int target, int step)
    {
        step = Math.Max(1, step);
        if (count == 0 || target != this.target || step != this.step || !Planned(value)) Plan(value, target, step);
        return texts[IndexOf(value)];
    }

    private bool Planned(int value)
    {
        if (value == end) return true;
        long offset = (long)value - from;
        return offset >= 0 && offset % step == 0 && offset / step < count - 1;
    }

    // Entry k is from + k * step, the last the end itself (where the count stops, whatever the remainder).
    private int IndexOf(int value) => value == end ? count - 1 : (int)(((long)value - from) / step);

    private void Plan(int value, int target, int step)
    {
        // A value already past the target (the target was lowered) stays where it is.
        (from, this.step, this.target, end) = (value, step, target, Math.Max(value, target));
        long steps = ((long)end - value + step - 1) / step;
        count = (int)Math.Min(steps, MaxPlanned - 1) + 1;
        for (int k = 0; k < count - 1; k++) texts[k] = (value + (long)k * step).ToString(System.Globalization.CultureInfo.InvariantCulture);
        texts[count - 1] = end.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
