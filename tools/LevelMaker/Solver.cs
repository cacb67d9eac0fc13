namespace Pellamor.LevelMaker;

/// <summary>
/// Plays a route and, where it fails, tries the failing move's variants (and then the moves just before it, which
/// may have set it up badly) until one gets further; stops when the route reaches the exit or nothing helps.
/// </summary>
internal static class Solver
{
    public static (RunResult Result, List<Move> Moves) Solve(Runner runner, int level, IReadOnlyList<Move> route, Action<string> say)
    {
        var moves = route.ToList();
        while (true)
        {
            var result = runner.Play(level, moves);
            if (result.Finished) return (result, moves);
            say($"  level {level}: {result.Why}");
            var improved = false;
            foreach (var index in new[] { result.FailedMove, result.FailedMove - 1, result.FailedMove - 2 })
            {
                if (index < 0 || index >= moves.Count) continue;
                foreach (var variant in moves[index].Variants())
                {
                    var trial = moves.ToList();
                    trial[index] = variant;
                    var tried = runner.Play(level, trial);
                    if (tried.Finished || tried.FailedMove > result.FailedMove)
                    {
                        say($"  level {level}: move {index} now {variant.Describe()}");
                        moves = trial;
                        improved = true;
                        break;
                    }
                }
                if (improved) break;
            }
            if (!improved) return (result, moves);
        }
    }
}
