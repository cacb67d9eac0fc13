using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The rate-us panel's three links, from content/settings/links.json: the store's review page and the maker's
/// page, each with its identifier in the query key "id", and a web-mail compose page. The pages are fixed
/// https addresses, checked when the file is read; the identifiers and the address go in URL-encoded, so no value
/// can add a query key of its own or point the link elsewhere.
/// </summary>
public sealed record RateUsLinks(string ReviewPage, string PackageId, string MailCompose, string SupportMail, string DeveloperPage, string DeveloperId)
{
    public const string FileName = "links.json";
    public const string FeedbackSubject = "Pellamor-Feedback";

    private static readonly string[] Keys = ["reviewPage", "packageId", "mailCompose", "supportMail", "developerPage", "developerId"];

    /// <summary>The game's review page: the package identifier in "id".</summary>
    public string Review => ReviewPage + "?id=" + Uri.EscapeDataString(PackageId);

    /// <summary>The feedback mail: "view=cm", "fs=1", "to=" the support address, "su=" the subject, in that order.</summary>
    public string Mail => MailCompose + "?" + string.Join("&",
        "view=cm",
        "fs=1",
        "to=" + Uri.EscapeDataString(SupportMail),
        "su=" + Uri.EscapeDataString(FeedbackSubject));

    /// <summary>The maker's page: the developer identifier in "id".</summary>
    public string MoreGames => DeveloperPage + "?id=" + Uri.EscapeDataString(DeveloperId);

    /// <summary>Reads and checks the links; on a fault, a message naming the file and the setting.</summary>
    public static (RateUsLinks? Links, string? Error) Load(string path)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(DataFile.ReadAll(path, DataFile.ContentLimit, "content files"));
            root = document.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return (null, $"{path}: cannot read the rate-us links: {e.Message}");
        }
        if (root.ValueKind != JsonValueKind.Object) return (null, $"{path}: expected an object with {string.Join(", ", Keys)}");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name == "$schema") continue;
            if (!Keys.Contains(property.Name)) return (null, $"{path}: unknown setting \"{property.Name}\" (expected {string.Join(", ", Keys)})");
            if (property.Value.ValueKind != JsonValueKind.String) return (null, $"{path}: \"{property.Name}\" must be a text");
            values[property.Name] = property.Value.GetString()!;
        }
        foreach (var key in Keys)
        {
            if (!values.ContainsKey(key)) return (null, $"{path}: \"{key}\" is missing");
        }
        var links = new RateUsLinks(values["reviewPage"], values["packageId"], values["mailCompose"], values["supportMail"], values["developerPage"], values["developerId"]);
        var problem = links.Problem();
        return problem is null ? (links, null) : (null, $"{path}: {problem}");
    }

    /// <summary>What is wrong with the values, or null.</summary>
    public string? Problem()
    {
        foreach (var (key, page) in new[] { ("reviewPage", ReviewPage), ("mailCompose", MailCompose), ("developerPage", DeveloperPage) })
        {
            if (!Uri.TryCreate(page, UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttps
                || address.UserInfo.Length > 0 || address.Query.Length > 0 || address.Fragment.Length > 0 || page.Contains('?') || page.Contains('#'))
            {
                return $"\"{key}\" must be an https address with no user name, query or fragment, not \"{page}\"";
            }
        }
        foreach (var (key, value) in new[] { ("packageId", PackageId), ("supportMail", SupportMail), ("developerId", DeveloperId) })
        {
            if (string.IsNullOrWhiteSpace(value) || value.Length > 200 || value.Any(char.IsControl)) return $"\"{key}\" must be a short text on one line";
        }
        var at = SupportMail.IndexOf('@');
        if (at <= 0 || at != SupportMail.LastIndexOf('@') || at == SupportMail.Length - 1 || SupportMail.Any(char.IsWhiteSpace))
        {
            return $"\"supportMail\" is not a mail address: \"{SupportMail}\"";
        }
        return null;
    }
}
