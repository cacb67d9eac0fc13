namespace Pellamor.LevelBot;

/// <summary>What the tries of one level came to: the share that finished and the deaths on the way.</summary>
public sealed class LevelTally(int levelNo, float? solutionTime)
{
    private readonly List<TryResult> tries = new();

    public int LevelNo { get; } = levelNo;

    /// <summary>The solution replay's own time, as recorded; null if it does not finish.</summary>
    public float? SolutionTime { get; } = solutionTime;

    public int Tries => tries.Count;
    public int Finished => tries.Count(t => t.Finished);
    public double FinishedShare => Tries == 0 ? 0 : (double)Finished / Tries;

    /// <summary>
    /// Tries that finished without a single death. A try may die many times and still finish, so this share is the
    /// one that tells how often the sloppy hand gets through a level cleanly, as a first-time player would hope to.
    /// </summary>
    public double CleanShare => Tries == 0 ? 0 : (double)tries.Count(t => t.Finished && t.Deaths == 0) / Tries;

    /// <summary>Every death of every try, finished or not.</summary>
    public int Deaths => tries.Sum(t => t.Deaths);
    public double DeathsPerTry => Tries == 0 ? 0 : (double)Deaths / Tries;

    /// <summary>The times a try lost its way alive and took the solution up again, per try.</summary>
    public double RetakesPerTry => Tries == 0 ? 0 : (double)tries.Sum(t => t.Retakes) / Tries;

    /// <summary>
    /// The times a try took the solution up with the moving parts near not as the solution met them, per try: the
    /// share of its deaths and retakes after that are the bot's, not the level's.
    /// </summary>
    public double OutOfStepPerTry => Tries == 0 ? 0 : (double)tries.Sum(t => t.OutOfStep) / Tries;

    /// <summary>The middle finishing time, deaths and all; null when none finished.</summary>
    public float? MedianTime
    {
        get
        {
            var times = tries.Where(t => t.Time is not null).Select(t => t.Time!.Value).Order().ToList();
            return times.Count == 0 ? null : times[times.Count / 2];
        }
    }

    public void Add(TryResult result) => tries.Add(result);
}
