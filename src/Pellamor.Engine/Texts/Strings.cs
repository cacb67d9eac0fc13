using System.Globalization;
using System.Reflection;
using System.Reflection.Metadata;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>
/// The game's texts in every shipped language, and the language they are shown in. English (<c>en.json</c>) holds
/// every key; another language lacking one shows it in English. Choosing a language rewrites every text on screen
/// that came from a key at once.
/// </summary>
public sealed class Strings
{
    public const string Folder = "strings";
    public const string English = "en";

    /// <summary>The key whose text is the language's own name, as the settings show it.</summary>
    public const string LanguageNameKey = "language.name";

    private readonly List<StringTable> tables;
    // Room for every text a screen shows, so a panel shown in play adds its texts without growing the set.
    private readonly HashSet<Text> watching = new(256, ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> unknownSaid = new(StringComparer.Ordinal);
    private StringTable current;

    /// <summary>The tables, English first; with none, every key stands for itself (a test's world).</summary>
    public Strings(IReadOnlyList<StringTable>? tables = null)
    {
        this.tables = tables?.ToList() ?? [];
        current = this.tables.FirstOrDefault(t => t.Language == English) ?? this.tables.FirstOrDefault()!;
    }

    public IReadOnlyList<StringTable> Languages => tables;

    /// <summary>The language shown, by its code.</summary>
    public string language => current?.Language ?? English;

    /// <summary>Counts the changes of language, so a text can tell it is out of date.</summary>
    public int version { get; private set; }

    /// <summary>Where a key is missing at run time (code asking for one the table lacks): the log to say so in, once.</summary>
    public ILog? Log { get; set; }

    /// <summary>Shows every text in this language from now on; an unknown code changes nothing.</summary>
    public bool Choose(string code)
    {
        var table = tables.FirstOrDefault(t => t.Language == code);
        if (table is null) return false;
        if (table == current) return true;
        current = table;
        version++;
        foreach (var text in watching.ToArray()) text.Resolve();
        return true;
    }

    /// <summary>Whether English has this key, so a scene or the code may use it.</summary>
    public bool Has(string key) => EnglishTable?.TryGet(key, out _) == true;

    /// <summary>The text of a key in the language shown, else in English, else the key itself (logged once).</summary>
    public string Get(string key)
    {
        if (current is not null && current.TryGet(key, out var text)) return text;
        if (EnglishTable is { } english && english.TryGet(key, out text)) return text;
        if (unknownSaid.Add(key)) Log?.Warn($"texts: no text for the key \"{key}\"");
        return key;
    }

    /// <summary>The text of a key with its placeholders filled in; one given no value stays as written.</summary>
    public string Format(string key, params (string Name, object Value)[] values)
    {
        var text = Get(key);
        foreach (var (name, value) in values)
        {
            var shown = value is Said inner ? Format(inner) : Convert.ToString(value, CultureInfo.InvariantCulture);
            text = Filled(text, name, shown ?? "");
        }
        return text;
    }

    /// <summary>Every "{name}" in the text replaced by what it shows, found in place rather than by a token made to look for it.</summary>
    private static string Filled(string text, string name, string shown)
    {
        var from = 0;
        while (from < text.Length)
        {
            var found = text.AsSpan(from).IndexOf(name, StringComparison.Ordinal);
            if (found < 0) break;
            var at = from + found;
            var end = at + name.Length;
            if (at == 0 || text[at - 1] != '{' || end >= text.Length || text[end] != '}')
            {
                from = at + 1;
                continue;
            }
            text = string.Concat(text.AsSpan(0, at - 1), shown, text.AsSpan(end + 1));
            from = at - 1 + shown.Length;
        }
        return text;
    }

    public string Format(Said said) => Format(said.Key, said.Values);

    /// <summary>The name of a language in its own words.</summary>
    public string NameOf(string code) =>
        tables.FirstOrDefault(t => t.Language == code) is { } table && table.TryGet(LanguageNameKey, out var name) ? name : code;

    /// <summary>The keys English has and this table lacks: shown in English.</summary>
    public IReadOnlyList<string> MissingIn(StringTable table) =>
        EnglishTable?.Keys.Where(k => !table.TryGet(k, out _)).Order(StringComparer.Ordinal).ToList() ?? [];

    /// <summary>
    /// The language of the system's locale (LC_ALL, else LC_MESSAGES, else LANG, as POSIX reads them: "de_DE.UTF-8"
    /// is German) when it is shipped; else English.
    /// </summary>
    public string FromLocale(Func<string, string?> environment)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        var code = locale is null ? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName : locale.Split('_', '.', '@', '-')[0].ToLowerInvariant();
        return tables.Any(t => t.Language == code) ? code : English;
    }

    internal void Watch(Text text) => watching.Add(text);

    internal void Unwatch(Text text) => watching.Remove(text);

    private StringTable? EnglishTable => tables.Count > 0 && tables[0].Language == English ? tables[0] : null;

    /// <summary>
    /// Every table of <c>content/strings/</c>, checked against English: a key English lacks, a placeholder that is
    /// not English's, or a key the code asks for (<paramref name="required"/>) that English lacks refuses the
    /// tables with the file, the line and the key. A key another language lacks is only shown in English.
    /// </summary>
    public static IReadOnlyList<StringTable> Load(string contentRoot, IReadOnlyList<(string Key, string UsedBy)>? required = null)
    {
        var folder = Path.Combine(contentRoot, Folder);
        var shown = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot))) + "/" + Folder + "/";
        var englishFile = shown + English + ".json";
        if (!Directory.Exists(folder)) throw new SceneDataException(englishFile, 0, "the game's texts are missing; reinstall the game");
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToList();
        var tables = new List<StringTable>();
        foreach (var path in files)
        {
            var code = Path.GetFileNameWithoutExtension(path);
            var file = shown + Path.GetFileName(path);
            if (!StringTable.IsLanguageCode(code))
            {
                throw new SceneDataException(file, 0, "a table of texts is named by its language's code, such as en.json or de.json");
            }
            byte[] bytes;
            try
            {
                bytes = DataFile.ReadAll(path, DataFile.ContentLimit, "content files");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SceneDataException(file, 0, $"cannot be read: {e.Message}");
            }
            tables.Add(StringTable.Parse(bytes, code, file));
        }
        var english = tables.FirstOrDefault(t => t.Language == English) ?? throw new SceneDataException(englishFile, 0, "no such file: English holds every text");
        tables.Remove(english);
        tables.Insert(0, english);
        if (!english.TryGet(LanguageNameKey, out _)) throw new SceneDataException(english.File, 1, $"no \"{LanguageNameKey}\", the language's own name");
        foreach (var table in tables.Skip(1))
        {
            foreach (var key in table.Keys)
            {
                if (!english.TryGet(key, out var englishText))
                {
                    throw new SceneDataException(table.File, table.LineOf(key), $"the key \"{key}\" is not in {english.File}");
                }
                table.TryGet(key, out var text);
                var theirs = StringTable.Placeholders(text).Order(StringComparer.Ordinal);
                var ours = StringTable.Placeholders(englishText).Order(StringComparer.Ordinal);
                if (!theirs.SequenceEqual(ours, StringComparer.Ordinal))
                {
                    throw new SceneDataException(table.File, table.LineOf(key), $"\"{key}\" has the placeholders {Names(theirs)}, but {english.File} has {Names(ours)}");
                }
            }
        }
        for (var i = 0; required is not null && i < required.Count; i++)
        {
            var (key, usedBy) = required[i];
            if (!english.TryGet(key, out _)) throw new SceneDataException(english.File, 1, $"no text for the key \"{key}\", which {usedBy} shows");
        }
        return tables;
    }

    /// <summary>
    /// The keys the code shows: every constant text of the classes marked <see cref="TextKeysAttribute"/>, read from
    /// the assemblies' metadata, so no class is loaded to find them.
    /// </summary>
    public static List<(string Key, string UsedBy)> KeysOf(params Assembly[] assemblies)
    {
        // Plain loops: generic LINQ over these tuples is not precompiled and would be compiled at every start.
        var keys = new List<(string Key, string UsedBy)>();
        var read = new HashSet<Assembly>();
        foreach (var assembly in assemblies)
        {
            if (read.Add(assembly)) KeysIn(AssemblyMetadata.Read(assembly), keys);
        }
        return keys;
    }

    private static void KeysIn(MetadataReader reader, List<(string Key, string UsedBy)> keys)
    {
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            if (!AssemblyMetadata.HasAttribute(reader, type, typeof(TextKeysAttribute))) continue;
            foreach (var fieldHandle in type.GetFields())
            {
                var field = reader.GetFieldDefinition(fieldHandle);
                if ((field.Attributes & (FieldAttributes.Literal | FieldAttributes.Static)) != (FieldAttributes.Literal | FieldAttributes.Static)) continue;
                var constant = reader.GetConstant(field.GetDefaultValue());
                if (constant.TypeCode != ConstantTypeCode.String) continue;
                if (reader.GetBlobReader(constant.Value).ReadConstant(ConstantTypeCode.String) is string key)
                {
                    keys.Add((key, $"{reader.GetString(type.Name)}.{reader.GetString(field.Name)}"));
                }
            }
        }
    }

    private static string Names(IEnumerable<string> names) => names.Any() ? string.Join(", ", names.Select(n => "{" + n + "}")) : "none";
}

/// <summary>Marks a class whose constant texts are keys of the string table, checked when the game starts.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class TextKeysAttribute : Attribute;
