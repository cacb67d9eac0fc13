namespace Pellamor.Tests.Support;

/// <summary>
/// How long a good run of each level should take: 20 to 40 seconds for levels 1 to 5, then a band that rises
/// steadily to 57.5 to 90 seconds at level 20. The solution replays are held to it.
/// </summary>
public static class ParTimes
{
    public static (float Low, float High) For(int level) =>
        level <= 5 ? (20f, 40f) : (20f + (level - 5) * 2.5f, 40f + (level - 5) * 10f / 3f);
}
