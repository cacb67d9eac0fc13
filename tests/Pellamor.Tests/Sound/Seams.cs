namespace Pellamor.Tests.Sound;

/// <summary>Where a loop's end runs into its start, as heard played round.</summary>
public static class Seams
{
    /// <summary>
    /// The join is no click: the step across it, and its change of slope (a kink a jump of phase leaves), are no
    /// bigger than the sound's own among its steepest thousandth; and the level either side is the same within 6 dB,
    /// or, for music, changes no more than where two of its own sections meet (<paramref name="joins"/>, in samples).
    /// </summary>
    public static void AssertJoins(string name, short[] s, int[]? joins = null)
    {
        int At(int i) => s[(i % s.Length + s.Length) % s.Length];
        var steps = new int[s.Length];
        var bends = new int[s.Length];
        for (var i = 0; i < s.Length; i++)
        {
            steps[i] = Math.Abs(At(i) - At(i - 1));
            bends[i] = Math.Abs(At(i) - 2 * At(i - 1) + At(i - 2));
        }
        var seamStep = steps[0];
        var seamBend = Math.Max(bends[0], bends[1]);
        var usualStep = Percentile(steps, 0.999);
        var usualBend = Percentile(bends, 0.999);
        Assert.True(seamStep <= usualStep + 2, $"{name}: a step of {seamStep} where the loop joins, the sound's own steepest {usualStep}");
        Assert.True(seamBend <= usualBend + 2, $"{name}: a bend of {seamBend} where the loop joins, the sound's own sharpest {usualBend}");

        const int Span = 2205;
        double Rms(int from) => Math.Sqrt(Enumerable.Range(from, Span).Average(i => (double)At(i) * At(i)));
        double Change(int at) => 20 * Math.Log10(Math.Max(Rms(at), 1) / Math.Max(Rms(at - Span), 1));
        var allowed = joins is null ? 6 : joins.Max(j => Math.Abs(Change(j))) + 1;
        var db = Change(0);
        Assert.True(Math.Abs(db) <= allowed, $"{name}: the level changes {db:F1} dB at the join, at most {allowed:F1} elsewhere");
    }

    private static int Percentile(int[] values, double share)
    {
        var sorted = (int[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)(share * (sorted.Length - 1))];
    }
}
