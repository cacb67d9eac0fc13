using Pellamor.Engine;
using Pellamor.Game.Platform;
using Pellamor.LocalServices;
using Pellamor.StoreWriter;

// Writes to one of the game's stores in the given folder until it is killed, printing "ack <write>" once each
// write has returned. The durability tests kill it at a random moment and check every acknowledged write.
//   progress: the progress store, keys k0, f0, k1, f1 ...
//   games:    the local game service, signed in: a score, then an achievement's progress, in turns
//   games-behind: the same, each report written on the durable writer's thread and acknowledged on its answer
//   analytics: the local analytics, one event a write
var (mode, folder) = args switch
{
    [var dir] => ("progress", dir),
    [var m and ("progress" or "games" or "games-behind" or "analytics"), var dir] => (m, dir),
    _ => (null, null),
};
if (mode is null || folder is null)
{
    Console.Error.WriteLine("usage: Pellamor.StoreWriter [progress|games|games-behind|analytics] <data folder>");
    return 2;
}

var output = Console.Out;
var log = new StderrLog();

void Ack(string write)
{
    output.WriteLine($"ack {write}");
    output.Flush();
}

// The caps only stop a writer whose parent never killed it from filling the disk; a closed pipe ends it sooner.
switch (mode)
{
    case "progress":
    {
        using var store = SqliteProgressStore.Open(folder, log);
        output.WriteLine("ready");
        output.Flush();
        for (var i = 0; i < 1_000_000; i++)
        {
            store.SetInt("k" + i, i);
            Ack($"k{i}");
            store.SetFloat("f" + i, i * 0.5f);
            Ack($"f{i}");
        }
        break;
    }
    case "games" or "games-behind":
    {
        // The service's sign-in lines are no fault; once it is ready, anything it logs is one.
        log.Quiet = true;
        using var database = GamesDatabase.Open(folder, log);
        var world = new World(new WorldOptions { Store = SqliteProgressStore.InMemory(), Log = log });
        using var writer = mode == "games-behind" ? new DurableWriter() : null;
        var service = new LocalGameService(world, log, database, GameWrites.Catalog, GameWrites.Player, SignInMode.Accept, writer: writer);
        service.Activate();
        var signedIn = false;
        service.Authenticate(ok => signedIn = ok);
        world.Step();
        if (!signedIn)
        {
            Console.Error.WriteLine("the local game service did not sign in");
            return 1;
        }
        log.Quiet = false;
        output.WriteLine("ready");
        output.Flush();
        for (var n = 0; n < GameWrites.Max; n++)
        {
            bool? accepted = null;
            var write = GameWrites.Write(n);
            if (write.Score is { } score) service.ReportScore(score, write.Id, ok => accepted = ok);
            else service.ReportProgress(write.Id, write.Progress, ok => accepted = ok);
            // The answer is posted to the world once the write has landed; a write the service refused is no write to acknowledge.
            world.Step();
            while (writer is not null && accepted is null)
            {
                Thread.Yield();
                world.Step();
            }
            if (accepted != true)
            {
                Console.Error.WriteLine($"write {n} was refused");
                return 1;
            }
            Ack(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        break;
    }
    case "analytics":
    {
        var analytics = new LocalAnalytics(folder, log);
        output.WriteLine("ready");
        output.Flush();
        for (var n = 0; n < 1_000_000; n++)
        {
            var number = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            analytics.SendEvent(GameWrites.AnalyticsEvent, [new TrackerParameter { key = "n", value = number }]);
            Ack(number);
        }
        break;
    }
}
return 0;

/// <summary>Lines to standard error, where the test counts each as a fault; while quiet, none.</summary>
internal sealed class StderrLog : ILog
{
    public bool Quiet { get; set; }

    public void Write(string line)
    {
        if (!Quiet) Console.Error.WriteLine(line);
    }
}
