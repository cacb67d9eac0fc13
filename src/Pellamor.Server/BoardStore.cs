using StackExchange.Redis;

namespace Pellamor.Server;

/// <summary>One row of a board: rank from 1, the player's id and name, the best time in milliseconds.</summary>
public sealed record BoardEntry(long Rank, string PlayerId, string Player, long Ms);

/// <summary>What a leaderboard screen reads: the top, the player's own row and the rows around it, and the board's size.</summary>
public sealed record BoardPage(string Id, long Total, IReadOnlyList<BoardEntry> Top, BoardEntry? Own, IReadOnlyList<BoardEntry> Around);

/// <summary>What storing a proven score did: whether this submission was new, and the player's best and rank after it.</summary>
public sealed record StoredScore(bool Duplicate, long Best, long Rank);

/// <summary>
/// The boards in Redis. Each board's keys share the hash slot of "{lb:ID}", so a score, its replay and its
/// submission id are written by one script on one node, also in a cluster. Every value goes in as a parameter.
/// </summary>
public sealed class BoardStore(IConnectionMultiplexer redis)
{
    public const int TopCount = 10;

    private static readonly RedisKey Names = "players:names";
    private static readonly RedisKey NameIndex = "players:byname";
    private static readonly RedisKey Secrets = "players:secrets";

    // Best kept (ZADD LT); the replay kept only when it made the best; the submission id remembered with its
    // outcome, so a resend is answered from it and counted once.
    private const string StoreScript = """
        local seen = redis.call('HGET', KEYS[2], ARGV[1])
        if seen then
          return {0, seen}
        end
        local before = redis.call('ZSCORE', KEYS[1], ARGV[2])
        redis.call('ZADD', KEYS[1], 'LT', ARGV[3], ARGV[2])
        if (not before) or tonumber(ARGV[3]) < tonumber(before) then
          redis.call('HSET', KEYS[3], ARGV[2], ARGV[4])
        end
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[2] .. ' ' .. ARGV[3])
        return {1, ARGV[2] .. ' ' .. ARGV[3]}
        """;

    private const string RaiseScript = """
        local before = tonumber(redis.call('HGET', KEYS[1], ARGV[1]) or '-1')
        if tonumber(ARGV[2]) > before then
          redis.call('HSET', KEYS[1], ARGV[1], ARGV[2])
          return ARGV[2]
        end
        return tostring(before)
        """;

    private IDatabase Db => redis.GetDatabase();

    public static RedisKey Scores(string board) => $"{{lb:{board}}}:scores";
    public static RedisKey Replays(string board) => $"{{lb:{board}}}:replays";
    public static RedisKey Submissions(string board) => $"{{lb:{board}}}:subs";
    public static RedisKey Progress(string achievement) => $"{{ach:{achievement}}}:progress";

    /// <summary>Registers a name (as folded for uniqueness) to a new player; null when another player has it.</summary>
    public async Task<string?> Register(string playerId, string name, string folded, byte[] secretHash)
    {
        var db = Db;
        await db.HashSetAsync(Secrets, playerId, secretHash);
        await db.HashSetAsync(Names, playerId, name);
        if (await db.HashSetAsync(NameIndex, folded, playerId, When.NotExists)) return playerId;
        // Lost the name to another registration: leave nothing that signs in.
        await db.HashDeleteAsync(Secrets, playerId);
        await db.HashDeleteAsync(Names, playerId);
        return null;
    }

    /// <summary>The player id a token belongs to, or null.</summary>
    public async Task<string?> Authenticate(string? header)
    {
        if (PlayerTokens.Parse(header) is not { } token) return null;
        var stored = await Db.HashGetAsync(Secrets, token.PlayerId);
        return stored.HasValue && PlayerTokens.Matches(token.Secret, (byte[])stored!) ? token.PlayerId : null;
    }

    public async Task<string?> NameOf(string playerId)
    {
        var name = await Db.HashGetAsync(Names, playerId);
        return name.HasValue ? name.ToString() : null;
    }

    /// <summary>"player ms" of a submission already stored, or null.</summary>
    public async Task<string?> Submission(string board, string submission)
    {
        var seen = await Db.HashGetAsync(Submissions(board), submission);
        return seen.HasValue ? seen.ToString() : null;
    }

    public async Task<StoredScore> Store(string board, string submission, string playerId, long ms, string replay)
    {
        var db = Db;
        var result = (RedisResult[])(await db.ScriptEvaluateAsync(StoreScript,
            [Scores(board), Submissions(board), Replays(board)],
            [submission, playerId, ms, replay]))!;
        var best = await db.SortedSetScoreAsync(Scores(board), playerId);
        var rank = await db.SortedSetRankAsync(Scores(board), playerId);
        return new StoredScore((int)result[0] == 0, (long)(best ?? ms), (rank ?? 0) + 1);
    }

    public async Task<BoardPage> Page(string board, string? playerId, int around)
    {
        var db = Db;
        var key = Scores(board);
        // Sent together, so the page costs three round trips to Redis, not five.
        var totalAsked = db.SortedSetLengthAsync(key);
        var topAsked = db.SortedSetRangeByRankWithScoresAsync(key, 0, TopCount - 1);
        var rankAsked = playerId is null ? Task.FromResult<long?>(null) : db.SortedSetRankAsync(key, playerId);
        var (total, top, rank) = (await totalAsked, await topAsked, await rankAsked);
        var first = rank is { } at ? Math.Max(0, at - around) : 0;
        var near = rank is { } r ? await db.SortedSetRangeByRankWithScoresAsync(key, first, r + around) : [];
        var names = await NamesOf(top.Select(e => e.Element).Concat(near.Select(e => e.Element)).Distinct().ToArray());
        var aroundRows = Rows(near, first, names);
        var own = rank is null ? null : aroundRows.FirstOrDefault(e => e.PlayerId == playerId);
        return new BoardPage(board, total, Rows(top, 0, names), own, aroundRows);
    }

    public async Task<(long Total, IReadOnlyList<BoardEntry> Entries)> Entries(string board, long start, int count)
    {
        var db = Db;
        var total = await db.SortedSetLengthAsync(Scores(board));
        var rows = await db.SortedSetRangeByRankWithScoresAsync(Scores(board), start, start + count - 1);
        return (total, Rows(rows, start, await NamesOf(rows.Select(e => e.Element).ToArray())));
    }

    public async Task<string?> Replay(string board, string playerId)
    {
        var replay = await Db.HashGetAsync(Replays(board), playerId);
        return replay.HasValue ? replay.ToString() : null;
    }

    /// <summary>Raises a player's progress on an achievement, never lowers it; the progress kept.</summary>
    public async Task<double> RaiseProgress(string achievement, string playerId, double progress)
    {
        var kept = await Db.ScriptEvaluateAsync(RaiseScript, [Progress(achievement)], [playerId, progress]);
        return double.Parse(kept.ToString()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every player's progress on one achievement, with names.</summary>
    public async Task<IReadOnlyList<(string Player, double Progress)>> ProgressOf(string achievement)
    {
        var rows = new List<(string Id, double Progress)>();
        await foreach (var entry in Db.HashScanAsync(Progress(achievement))) rows.Add((entry.Name.ToString(), (double)entry.Value));
        var names = await NamesOf(rows.Select(r => (RedisValue)r.Id).ToArray());
        return rows.Select(r => (names.GetValueOrDefault(r.Id, r.Id), r.Progress)).OrderBy(r => r.Item1, StringComparer.Ordinal).ToList();
    }

    private async Task<Dictionary<string, string>> NamesOf(RedisValue[] ids)
    {
        if (ids.Length == 0) return new();
        var names = await Db.HashGetAsync(Names, ids);
        var byId = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < ids.Length; i++) byId[ids[i].ToString()] = names[i].HasValue ? names[i].ToString() : ids[i].ToString();
        return byId;
    }

    private static List<BoardEntry> Rows(SortedSetEntry[] rows, long first, Dictionary<string, string> names) =>
        rows.Select((e, i) => new BoardEntry(first + i + 1, e.Element.ToString(), names.GetValueOrDefault(e.Element.ToString(), e.Element.ToString()), (long)e.Score)).ToList();
}
