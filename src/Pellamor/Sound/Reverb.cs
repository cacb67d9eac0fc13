namespace Pellamor.Sound;

/// <summary>
/// A small room: four damped feedback combs side by side, then two all-passes to blur their echoes into a tail.
/// Made for loops: run round the buffer twice, so the start hears the tail of the end and the seam does not show.
/// </summary>
public static class Reverb
{
    // In samples; set apart by numbers with no common factor, so the combs' echoes do not land together.
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassDelays = [556, 225];

    private const double AllPassGain = 0.5;

    /// <summary>Adds <paramref name="wet"/> of the room to the loop; <paramref name="feedback"/> sets how long it rings, <paramref name="damping"/> how dark.</summary>
    public static void Loop(float[] mix, double wet, double feedback = 0.8, double damping = 0.35)
    {
        if (wet <= 0 || mix.Length == 0) return;
        var combs = CombDelays.Select(d => new double[d]).ToArray();
        var combAt = new int[combs.Length];
        var lows = new double[combs.Length];
        var passes = AllPassDelays.Select(d => new double[d]).ToArray();
        var passAt = new int[passes.Length];
        var inputGain = 1.0 / combs.Length;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < mix.Length; i++)
            {
                var x = mix[i] * inputGain;
                var sum = 0.0;
                for (var c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    var y = line[combAt[c]];
                    lows[c] = y * (1 - damping) + lows[c] * damping;
                    line[combAt[c]] = x + lows[c] * feedback;
                    combAt[c] = combAt[c] + 1 == line.Length ? 0 : combAt[c] + 1;
                    sum += y;
                }
                for (var a = 0; a < passes.Length; a++)
                {
                    var line = passes[a];
                    var held = line[passAt[a]];
                    line[passAt[a]] = sum + held * AllPassGain;
                    sum = held - sum;
                    passAt[a] = passAt[a] + 1 == line.Length ? 0 : passAt[a] + 1;
                }
                if (pass == 1) mix[i] += (float)(wet * sum);
            }
        }
    }
}
