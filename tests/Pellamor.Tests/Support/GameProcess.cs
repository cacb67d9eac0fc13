using System.Diagnostics;

namespace Pellamor.Tests.Support;

/// <summary>Runs the real program as a child process, arguments passed one by one, no shell.</summary>
public static class GameProcess
{
    public static (int ExitCode, string Output, string Errors) Run(params string[] args) => RunUnder([], new Dictionary<string, string?>(), args);

    /// <summary>Runs the program installed in another folder (a copy of the build output, changed by the test).</summary>
    public static (int ExitCode, string Output, string Errors) RunFrom(string folder, params string[] args) =>
        Start([], new Dictionary<string, string?>(), Path.Combine(folder, "pellamor.dll"), args);

    /// <summary>
    /// Runs the program behind a launcher (such as xvfb-run and its options) with some environment variables
    /// changed: a null value removes the variable.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunUnder(IReadOnlyList<string> launcher, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(launcher, environment, Path.Combine(AppContext.BaseDirectory, "pellamor.dll"), args);

    /// <summary>Runs the program installed in another folder behind a launcher, with some environment variables changed.</summary>
    public static (int ExitCode, string Output, string Errors) RunFromUnder(string folder, IReadOnlyList<string> launcher, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(launcher, environment, Path.Combine(folder, "pellamor.dll"), args);

    private static (int ExitCode, string Output, string Errors) Start(IReadOnlyList<string> launcher, IReadOnlyDictionary<string, string?> environment, string program, string[] args)
    {
        var start = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in launcher.Skip(1)) start.ArgumentList.Add(arg);
        if (launcher.Count > 0) start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            throw new TimeoutException($"pellamor {string.Join(' ', args)} did not finish");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
