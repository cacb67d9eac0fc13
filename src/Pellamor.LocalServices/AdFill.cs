namespace Pellamor.LocalServices;

/// <summary>Whether the local ad network has an ad when one is asked for.</summary>
public enum AdFill
{
    Always,
    Never,
    /// <summary>About half of the requests, in a fixed pattern from a seed, so a run can be repeated exactly.</summary>
    Flaky,
}

/// <summary>The answers to successive ad requests: xorshift from a seed for <see cref="AdFill.Flaky"/>.</summary>
public sealed class FillPattern(AdFill fill, uint seed = FillPattern.DefaultSeed)
{
    public const uint DefaultSeed = 0x5eed2d8a;

    private uint state = seed == 0 ? 1 : seed;

    public AdFill Fill => fill;

    public bool Next()
    {
        switch (fill)
        {
            case AdFill.Always: return true;
            case AdFill.Never: return false;
        }
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 16 & 1) == 0;
    }
}
