using System.Runtime.InteropServices;

namespace Pellamor.Bench.Window;

/// <summary>
/// The logic step on a thread of its own, kept on one core with none of this process's other threads, nor the
/// virtual display's, allowed there: between steps it waits asleep or spinning, so whether its caches stay warm
/// while the window draws elsewhere can be seen. A bench experiment, not how the game runs.
/// </summary>
internal sealed class StepThread : IDisposable
{
    private readonly Thread thread;
    private readonly bool spin;
    private readonly SemaphoreSlim done = new(0);
    private readonly ManualResetEventSlim wake = new(false, 1);
    private volatile Action? work;
    private volatile bool go;
    private volatile bool stopping;

    public StepThread(bool spin)
    {
        this.spin = spin;
        var cores = Environment.ProcessorCount;
        core = cores - 1;
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            pinned = PinCurrentThread(1UL << core);
            ready.Set();
            Loop();
        }) { IsBackground = true, Name = "step" };
        thread.Start();
        ready.Wait();
        // Everything else, this process's threads and the display server, goes to the other cores.
        var rest = ((1UL << cores) - 1) & ~(1UL << core);
        others = PinAllBut(Environment.ProcessId, stepTid, rest) + PinDisplay(rest);
    }

    /// <summary>The core kept for the step, and whether it, the process's other threads and the display were moved.</summary>
    public int core { get; }
    public bool pinned { get; private set; }
    public int others { get; }
    private int stepTid;

    /// <summary>Runs the action on the step's thread and waits for it.</summary>
    public void Run(Action action)
    {
        work = action;
        if (spin) go = true;
        else wake.Set();
        done.Wait();
    }

    private void Loop()
    {
        while (true)
        {
            if (spin)
            {
                while (!go && !stopping) Thread.SpinWait(20);
                go = false;
            }
            else
            {
                wake.Wait();
                wake.Reset();
            }
            if (stopping) return;
            work?.Invoke();
            done.Release();
        }
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        thread.Join();
        // Every core again for what the bench runs next.
        var all = (1UL << Environment.ProcessorCount) - 1;
        PinAllBut(Environment.ProcessId, -1, all);
        PinDisplay(all);
        done.Dispose();
        wake.Dispose();
    }

    private bool PinCurrentThread(ulong mask)
    {
        stepTid = (int)syscall(GetTid);
        return sched_setaffinity(0, (IntPtr)sizeof(ulong), ref mask) == 0;
    }

    private static int PinAllBut(int pid, int keep, ulong mask)
    {
        var moved = 0;
        foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            if (!int.TryParse(Path.GetFileName(task), out var tid) || tid == keep) continue;
            if (sched_setaffinity(tid, (IntPtr)sizeof(ulong), ref mask) == 0) moved++;
        }
        return moved;
    }

    /// <summary>The virtual display our xvfb-run started: the server beside this process under the same parent.</summary>
    private static int PinDisplay(ulong mask)
    {
        var parent = ParentOf(Environment.ProcessId);
        var moved = 0;
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid) || ParentOf(pid) != parent) continue;
            string comm;
            try
            {
                comm = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
            }
            catch (IOException)
            {
                continue;
            }
            if (comm == "Xvfb") moved += PinAllBut(pid, -1, mask);
        }
        return moved;
    }

    private static int ParentOf(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return -1;
        }
    }

    private const long GetTid = 186;

    [DllImport("libc", SetLastError = true)]
    private static extern int sched_setaffinity(int pid, IntPtr size, ref ulong mask);

    [DllImport("libc")]
    private static extern long syscall(long number);
}
