using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Pellamor.Tests.Server;

/// <summary>
/// Redis for the server's tests: Debian's redis-server on free loopback ports, in a folder of its own, stopped and
/// removed afterwards. Missing, it fails the test with what to install: the server's proof is never skipped.
/// </summary>
public abstract class RedisProcesses : IDisposable
{
    private readonly List<Process> processes = new();

    protected RedisProcesses()
    {
        if (Support.Tools.Find("redis-server") is null || Support.Tools.Find("redis-cli") is null)
        {
            throw new InvalidOperationException("redis-server and redis-cli are needed for the server's tests: apt-get install redis-server (bash .ci/run installs it)");
        }
        Folder = Directory.CreateTempSubdirectory("pellamor-redis-").FullName;
    }

    public string Folder { get; }

    /// <summary>What the server's --redis takes.</summary>
    public abstract string Endpoints { get; }

    /// <summary>Starts one redis-server with these extra arguments, waiting until it answers.</summary>
    protected Process StartNode(int port, params string[] extra)
    {
        var dir = Path.Combine(Folder, port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        var start = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", dir, "--save", "", "--protected-mode", "yes" }.Concat(extra)) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        lock (processes) processes.Add(process);
        WaitForPing(port, process);
        return process;
    }

    protected static void WaitForPing(int port, Process process)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited) throw new InvalidOperationException($"redis-server on port {port} exited with {process.ExitCode}");
            if (Cli(port, "ping").Trim() == "PONG") return;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"redis-server on port {port} did not answer within 20 s");
    }

    /// <summary>Runs redis-cli against one port; its standard output.</summary>
    public static string Cli(int port, params string[] args)
    {
        var start = new ProcessStartInfo("redis-cli") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-h", "127.0.0.1", "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(args)) start.ArgumentList.Add(arg);
        using var cli = Process.Start(start)!;
        var output = cli.StandardOutput.ReadToEnd();
        cli.StandardError.ReadToEnd();
        cli.WaitForExit();
        return output;
    }

    /// <summary>A port free on loopback now, and <paramref name="alsoFree"/> above it (a cluster node's bus).</summary>
    public static int FreePort(int alsoFree = 0)
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var port = Random.Shared.Next(20000, 50000);
            if (Free(port) && (alsoFree == 0 || Free(port + alsoFree))) return port;
        }
        throw new InvalidOperationException("no free loopback port found");
    }

    private static bool Free(int port)
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public ConnectionMultiplexer Connect() => ConnectionMultiplexer.Connect(Endpoints);

    /// <summary>Ends one node at once, as a crash or a power cut would.</summary>
    public static void Kill(Process process)
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public virtual void Dispose()
    {
        lock (processes)
        {
            foreach (var process in processes)
            {
                Kill(process);
                process.Dispose();
            }
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>One Redis; with <see cref="Durable"/> every write is on the disk before it is acknowledged.</summary>
public class SingleRedis : RedisProcesses
{
    public SingleRedis() : this(durable: false) { }

    protected SingleRedis(bool durable)
    {
        Durable = durable;
        Port = FreePort();
        Node = Start();
    }

    public bool Durable { get; }
    public int Port { get; }
    public Process Node { get; private set; }
    public override string Endpoints => $"127.0.0.1:{Port}";

    /// <summary>Starts it again on its folder after a kill: the append-only file brings back what it acknowledged.</summary>
    public void Restart() => Node = Start();

    private Process Start() => Durable
        ? StartNode(Port, "--appendonly", "yes", "--appendfsync", "always")
        : StartNode(Port, "--appendonly", "no");
}

public sealed class DurableRedis() : SingleRedis(durable: true);

/// <summary>A cluster of three masters on loopback, made by redis-cli --cluster create.</summary>
public sealed class RedisCluster : RedisProcesses
{
    private const int BusOffset = 10000;

    public RedisCluster()
    {
        Ports = Enumerable.Range(0, 3).Select(_ => FreePort(BusOffset)).ToArray();
        foreach (var port in Ports) StartNode(port, "--cluster-enabled", "yes", "--cluster-config-file", "nodes.conf", "--cluster-node-timeout", "5000", "--appendonly", "no");
        var create = new[] { "--cluster", "create" }.Concat(Ports.Select(p => $"127.0.0.1:{p}")).Concat(["--cluster-replicas", "0", "--cluster-yes"]).ToArray();
        var made = Cli(Ports[0], create);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!Ports.All(p => Cli(p, "cluster", "info").Contains("cluster_state:ok", StringComparison.Ordinal)))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the cluster did not come up: {made}");
            Thread.Sleep(100);
        }
    }

    public int[] Ports { get; }
    public override string Endpoints => string.Join(',', Ports.Select(p => $"127.0.0.1:{p}"));
}
