using System.Text.Json;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Hardening;

/// <summary>The log is what players paste into bug reports: no credential of the build may be in it.</summary>
public sealed class LogSecretsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-secrets-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_ad_networks_application_key_is_not_logged()
    {
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ShippedContent.Root, "settings", "ads.json")));
        var key = settings.RootElement.GetProperty("appKey").GetString()!;

        var run = GameProcess.Run("--headless", "--scene", "0", "--frames", "120", "--data-dir", dir);

        Assert.True(run.ExitCode == 0, run.Errors);
        // The main menu starts the ad network; the line is there, only without the key.
        var log = File.ReadAllText(Path.Combine(dir, "pellamor.log"));
        Assert.Contains("ad network: started", log);
        Assert.DoesNotContain(key, run.Output + run.Errors + log);
    }
}
