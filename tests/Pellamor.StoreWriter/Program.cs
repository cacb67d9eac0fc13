using Pellamor.Engine;

// Writes to the progress store in the given folder until it is killed, printing "ack <key>" once each
// write has returned. The durability test kills it at a random moment and checks every acknowledged key.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Pellamor.StoreWriter <data folder>");
    return 2;
}

using var store = SqliteProgressStore.Open(args[0], new StderrLog());
var output = Console.Out;
output.WriteLine("ready");
output.Flush();

// The cap only stops a writer whose parent never killed it from filling the disk; a closed pipe ends it sooner.
for (var i = 0; i < 1_000_000; i++)
{
    store.SetInt("k" + i, i);
    output.WriteLine($"ack k{i}");
    output.Flush();
    store.SetFloat("f" + i, i * 0.5f);
    output.WriteLine($"ack f{i}");
    output.Flush();
}
return 0;

internal sealed class StderrLog : ILog
{
    public void Write(string line) => Console.Error.WriteLine(line);
}
