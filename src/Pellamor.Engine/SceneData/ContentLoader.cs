using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Pellamor.Engine.SceneData;

/// <summary>
/// Reads scene and template files from the content folder, strictly: an unknown class, field or key, a value of
/// the wrong type or a reference that leads nowhere refuses the whole file with one <see cref="SceneDataException"/>.
/// Paths named by data files never leave the content folder.
/// </summary>
public sealed partial class ContentLoader
{
    internal static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "components", "children", "template"];
    /// <summary>
    /// Only the root of a template file may carry "$schema"; objects below it are checked against
    /// ObjectKeys.
    /// </summary>
    internal static readonly string[] TemplateRootKeys = ["$schema", .. ObjectKeys];
    internal static readonly string[] SceneKeys = ["$schema", "name", "objects", "tiles"];
    internal static readonly string[] TileKeys = ["name", "origin", "cellSize", "theme", "legend", "rows"];

    private readonly ComponentRegistry registry;
    private readonly ActionRegistry actions;
    /// <summary>
    /// Finished templates by name. The same instance is given to each caller, so whoever places one
    /// works on a copy.
    /// </summary>
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// The templates now being read, outermost to innermost. Membership reveals a template that
    /// contains itself, and the count is the present depth of nesting.
    /// </summary>
    private readonly HashSet<string> templatesLoading = new(StringComparer.Ordinal);

    /// <summary>
    /// Sixteen templates may be in the middle of loading at once; a seventeenth inside them is
    /// refused.
    /// </summary>
    public const int MaxTemplateDepth = 16;

    /// <summary>The longest text a data file may hold: a name, a label, a row of tiles.</summary>
    public const int MaxTextLength = 4096;

    public ContentLoader(string contentRoot, ComponentRegistry registry, ActionRegistry? actions = null)
    {
        ContentRoot = contentRoot;
        this.registry = registry;
        this.actions = actions ?? new ActionRegistry();
    }

    public string ContentRoot { get; }

    private InputActions? inputs;

    /// <summary>
    /// The buttons and axes scene data may name: those the content folder's bindings declare
    /// (settings/bindings.json), read when first asked for; none where the folder has no bindings file.
    /// </summary>
    public InputActions Inputs
    {
        get => inputs ??= ReadInputs();
        init => inputs = value;
    }

    private InputActions ReadInputs()
    {
        var relative = Path.Combine("settings", Bindings.FileName);
        var path = Path.Combine(ContentRoot, relative);
        return File.Exists(path) ? Bindings.Load(path, DisplayName(relative)).Actions : InputActions.None;
    }

    private StringTable? english;

    /// <summary>The English table scenes' text keys are checked against: the content folder's, read when first asked for.</summary>
    public StringTable English
    {
        get => english ??= Strings.Load(ContentRoot)[0];
        init => english = value;
    }

    /// <summary>Why a scene's text key cannot be shown, or null: English, read once, must hold it.</summary>
    internal string? TextProblem(string key) => English.TryGet(key, out _) ? null : $"no text \"{key}\" in {English.File}";

    // Where the content folder and its folders really are, looked up once: a level reads a dozen files from them.
    private string? realRoot;
    /// <summary>
    /// From a folder's full path as written to where it is once links are followed.
    /// </summary>
    private readonly Dictionary<string, string> realFolders = new(StringComparer.Ordinal);

    /// <summary>
    /// Follows links in the folder part through the cache, and looks at the last part by itself.
    /// For two files in one folder the folder is resolved once, and each file costs only a look at
    /// whether it is a link.
    /// </summary>
    private string Real(string full)
    {
        var folder = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        // A root has no parent folder, and a path that ends in a separator has no last name, so
        // neither can be split and the whole path is resolved.
        if (folder is null || name.Length == 0) return RealPath.Resolve(full);
        if (!realFolders.TryGetValue(folder, out var realFolder)) realFolders[folder] = realFolder = RealPath.Resolve(folder);
        var inRealFolder = Path.Combine(realFolder, name);
        // LinkTarget is null for a plain file and also for one that does not exist, so a missing
        // file passes here and is left for the caller to report.
        return new FileInfo(inRealFolder).LinkTarget is null ? inRealFolder : RealPath.Resolve(inRealFolder);
    }

    /// <summary>Resolves a path written in a data file, refusing any that would leave the content folder.</summary>
    public string ContentPath(string relative, string file, int line)
    {
        // A NUL is the one character no file name may hold; the path functions throw on it.
        if (relative.Contains('\0')) throw new SceneDataException(file, line, $"the path \"{relative.Replace("\0", "\\u0000")}\" holds a NUL character");
        // GetFullPath folds away "." and ".." parts, without which the prefix test below would
        // compare letters that do not tell where the path ends up.
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        // The separator at the end of the prefix matters: without it "/data/content-old/a" would
        // pass as lying inside "/data/content". Rooted paths need a test of their own, since
        // Path.Combine drops the root in front of them and one that points inside would pass the
        // prefix test.
        if (Path.IsPathRooted(relative) || !full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new SceneDataException(file, line, $"the path \"{relative}\" leaves the content folder");
        }
        // By its letters the path stays inside; a symbolic link on the way may still lead out.
        try
        {
            realRoot ??= RealPath.Resolve(root);
            // Both sides are compared with their links followed, so a content folder that is
            // itself reached through a link still counts as containing its files.
            if (!RealPath.IsInside(Real(full), realRoot))
            {
                throw new SceneDataException(file, line, $"the path \"{relative}\" leaves the content folder through a symbolic link");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(file, line, $"the path \"{relative}\" cannot be followed: {e.Message}");
        }
        // The path as spelled, not the link-free one; LoadTileset uses it as its cache key.
        return full;
    }

    /// <summary>
    /// A file's name for messages: relative to the content folder's parent, so no machine path shows, and written
    /// plainly, so "scenes/../build.json" reads as the build list it is.
    /// </summary>
    public string DisplayName(string relative)
    {
        var root = Path.GetFullPath(ContentRoot);
        var inside = Path.GetRelativePath(root, Path.GetFullPath(Path.Combine(root, relative)));
        // The separator is trimmed first because GetFileName of a path that ends in one is empty.
        // With the root "/g/content/", "scenes/../build.json" gives "content/build.json".
        return Path.GetFileName(Path.TrimEndingDirectorySeparator(root)) + "/" + inside.Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>
    /// Scenes are not cached: each call reads the file again, while the templates it places come
    /// from the loader's cache. The last two arguments only say who asked, for messages about the
    /// path itself.
    /// </summary>
    public SceneDescription LoadScene(string relativePath, string referencedFrom = "build list", int referencedLine = 0)
    {
        var full = ContentPath(relativePath, referencedFrom, referencedLine);
        var file = DisplayName(relativePath);
        // A name that leads nowhere is a fault of the line that wrote it, not of a file that is not there.
        if (!File.Exists(full))
        {
            throw new SceneDataException(referencedFrom, referencedLine, Directory.Exists(full) ? $"{file} is a folder, not a scene file" : $"no scene file {file}");
        }
        var root = ReadFile(full, file);
        var reader = new FileReader(this, file);
        // The ending of the path alone decides the format, and the comparison is case-sensitive.
        return relativePath.EndsWith(MapExtension, StringComparison.Ordinal) ? reader.ReadMap(root, relativePath) : reader.ReadScene(root);
    }

    /// <summary>
    /// Answers from the cache, or reads the file and, through the reader, each template placed
    /// inside it. The file and line are those of the place that names the template, and are used
    /// for faults of the name, the nesting or a missing file.
    /// </summary>
    public Template LoadTemplate(string name, string file, int line)
    {
        if (templates.TryGetValue(name, out var known)) return known;
        // With no separators or dots allowed, the name can only mean a file directly in the
        // templates folder. The empty name needs its own test, since Any finds nothing to object
        // to in it.
        if (name.Length == 0 || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')))
        {
            throw new SceneDataException(file, line, $"\"{name}\" is not a template name (letters, digits, '_' and '-' only)");
        }
        // If A places B and B places A, the second request for A finds it here; the cache cannot
        // answer, as A is stored only when finished. Tested before the depth, so that a loop is
        // told as a loop.
        if (templatesLoading.Contains(name)) throw new SceneDataException(file, line, $"template \"{name}\" contains itself");
        // Each level of nesting is a level of the reader's stack: a chain of thousands would overflow it.
        if (templatesLoading.Count >= MaxTemplateDepth) throw new SceneDataException(file, line, $"template \"{name}\": templates are placed within templates more than {MaxTemplateDepth} deep");
        templatesLoading.Add(name);
        try
        {
            var relative = Path.Combine("templates", name + ".json");
            var templateFile = DisplayName(relative);
            var full = ContentPath(relative, file, line);
            if (!File.Exists(full)) throw new SceneDataException(file, line, $"no template \"{name}\" (expected {templateFile})");
            var tree = ReadFile(full, templateFile);
            var reader = new FileReader(this, templateFile);
            // Arguments are evaluated from left to right, so ReadTemplate has already filled the
            // reader's list when FromSceneRoot is read.
            var template = new Template(name, reader.ReadTemplate(tree), reader.FromSceneRoot);
            templates[name] = template;
            return template;
        }
        finally
        {
            // Must run on failure too: a name left behind would make the next attempt report that
            // the template contains itself, and would count towards the depth.
            templatesLoading.Remove(name);
        }
    }

    internal static JsonTree ReadFile(string full, string file)
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAll(full, DataFile.ContentLimit, "content files");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(file, 0, $"cannot be read: {e.Message}");
        }
        return JsonTree.Parse(bytes, file);
    }

    /// <summary>The reading of one file: knows the file's name for every message and collects references to check.</summary>
    private sealed partial class FileReader(ContentLoader loader, string file)
    {
        private readonly ObjectBudget budget = new(file);
        private readonly List<(ReferenceValue Reference, ObjectDescription? Scope, string File, int Line, string Where)> references = new();
        // In a template, the references from the scene's roots, its own and those of the templates it places; in a
        // scene, those of the templates it places, with the line that places each.
        private readonly List<SceneReference> fromSceneRoot = new();
        private readonly List<(SceneReference Reference, string File, int PlacedAt)> placedFromSceneRoot = new();
        // Each placed template's copy and the file it came from: a reference that finds the copy wanting may be the
        // template's fault as much as the referrer's, so its message names both.
        private readonly List<(ObjectDescription Copy, string File)> placedCopies = new();
        private bool readingTemplate;

        internal IReadOnlyList<SceneReference> FromSceneRoot => fromSceneRoot;
        // Reads the nullable annotations of fields; one a reader, as it caches and is not thread-safe.
        private readonly NullabilityInfoContext nullability = new();

        internal SceneDescription ReadScene(JsonTree root)
        {
            var (name, objects) = ReadSceneObjects(root);
            CheckReferences(objects);
            CheckPlacedTemplates(objects);
            return new SceneDescription(name, file, objects);
        }

        /// <summary>The scene's name and objects, their references not yet checked: another file may add to the scene.</summary>
        private (string Name, List<ObjectDescription> Objects) ReadSceneObjects(JsonTree root)
        {
            Expect(root, JsonKind.Object, "the scene", "");
            CheckKeys(root, SceneKeys, "the scene");
            var name = RequireString(root, "name", "the scene");
            var objects = new List<ObjectDescription>();
            foreach (var item in OptionalArray(root, "objects", "the scene")) objects.Add(ReadObject(item, null, ""));
            foreach (var layer in OptionalArray(root, "tiles", "the scene")) objects.Add(ReadTileLayer(layer));
            return (name, objects);
        }

        /// <summary>
        /// Takes in the objects of another scene file, read by its own reader, to be checked with this scene; what its
        /// templates need from this scene is this scene's to have, so a lack is told at <paramref name="line"/>.
        /// </summary>
        private List<ObjectDescription> TakeSceneObjects(FileReader other, JsonTree root, int line)
        {
            var (_, objects) = other.ReadSceneObjects(root);
            references.AddRange(other.references);
            foreach (var placed in other.placedFromSceneRoot) placedFromSceneRoot.Add((placed.Reference, file, line));
            return objects;
        }

        internal ObjectDescription ReadTemplate(JsonTree root)
        {
            readingTemplate = true;
            var description = ReadObject(root, null, "", isTemplateRoot: true);
            CheckReferences([]);
            return description;
        }

        // A loop, not LINQ's Select: that over these tuples is not precompiled and would be compiled at every start.
        private void PlacedHere(Template template, int line)
        {
            for (var i = 0; i < template.SceneReferences.Count; i++) placedFromSceneRoot.Add((template.SceneReferences[i], file, line));
        }

        private Template Place(string name, int line)
        {
            var template = loader.LoadTemplate(name, file, line);
            if (readingTemplate) fromSceneRoot.AddRange(template.SceneReferences);
            else PlacedHere(template, line);
            return template;
        }

        /// <param name="into">A child of a placed template that this node, of the same name, changes.</param>
        private ObjectDescription ReadObject(JsonTree node, ObjectDescription? scope, string parentPath, bool isTemplateRoot = false, ObjectDescription? into = null)
        {
            Expect(node, JsonKind.Object, "an object", parentPath);
            var templateNode = node["template"];
            string where;
            ObjectDescription description;
            if (into is not null)
            {
                description = into;
                where = $"object '{Join(parentPath, into.Name)}'";
            }
            else if (templateNode is not null)
            {
                var templateName = AsString(templateNode, "object's template");
                var template = Place(templateName, templateNode.Line);
                description = Descriptions.Copy(template, budget, templateNode.Line);
                placedCopies.Add((description, loader.DisplayName(Path.Combine("templates", templateName + ".json"))));
                var name = node["name"] is { } n ? AsString(n, "object name") : description.Name;
                description.Name = name;
                where = $"object '{Join(parentPath, name)}'";
            }
            else
            {
                var name = RequireString(node, "name", "an object" + (parentPath.Length > 0 ? $" under '{parentPath}'" : ""));
                budget.Spend(1, node.Line);
                description = new ObjectDescription { Name = name };
                where = $"object '{Join(parentPath, name)}'";
            }
            // Also when the template is itself built on another: its own references start at its root too.
            if (isTemplateRoot) scope = description;
            CheckKeys(node, isTemplateRoot ? TemplateRootKeys : ObjectKeys, where);
            if (node["tag"] is { } tag) description.Tag = AsString(tag, where + " tag");
            if (node["active"] is { } active) description.Active = AsBool(active, where + " active");
            if (node["position"] is { } position) description.Position = AsVector3(position, where + " position");
            if (node["rotation"] is { } rotation) description.Rotation = AsFloat(rotation, where + " rotation");
            var path = Join(parentPath, description.Name);
            foreach (var componentNode in OptionalArray(node, "components", where))
            {
                ReadComponent(componentNode, description, scope, where);
            }
            var placed = templateNode is not null || into is not null;
            foreach (var child in OptionalArray(node, "children", where))
            {
                // Under a placed template, a child named as one of the template's changes that one.
                var same = placed && child.Kind == JsonKind.Object && child["template"] is null && child["name"] is { Kind: JsonKind.String } childName
                    ? description.Children.FirstOrDefault(c => c.Name == childName.Text)
                    : null;
                if (same is not null) ReadObject(child, scope, path, into: same);
                else description.Children.Add(ReadObject(child, scope, path));
            }
            return description;
        }

        private void ReadComponent(JsonTree node, ObjectDescription owner, ObjectDescription? scope, string where)
        {
            Expect(node, JsonKind.Object, $"a component of {where}", "");
            var typeNode = node["type"] ?? throw Error(node.Line, $"{where}: a component has no \"type\"");
            var typeName = AsString(typeNode, where + " component type");
            if (!loader.registry.TryGet(typeName, out var type))
            {
                throw Error(typeNode.Line, $"{where}: unknown component \"{typeName}\"");
            }
            var description = owner.Components.FirstOrDefault(c => c.Type == type);
            if (description is null)
            {
                description = new ComponentDescription(type);
                owner.Components.Add(description);
            }
            var componentWhere = $"{where} component '{typeName}'";
            var fieldLines = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (key, value) in node.Members)
            {
                if (key == "type") continue;
                var field = type.GetField(key, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || field.IsInitOnly)
                {
                    var known = string.Join(", ", type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).Select(f => f.Name));
                    throw Error(value.Line, $"{componentWhere} field '{key}': unknown field; {typeName} has {(known.Length == 0 ? "no fields" : known)}");
                }
                var fieldWhere = $"{componentWhere} field '{key}'";
                var converted = Convert(value, field.FieldType, fieldWhere, scope, nullability.Create(field));
                description.Fields.RemoveAll(f => f.Field == field);
                description.Fields.Add(new FieldAssignment(field, converted, scope));
                fieldLines[key] = value.Line;
            }
            CheckData(description, componentWhere, node.Line, fieldLines);
        }

        /// <param name="declared">How the field (or the list's element) is declared: a text takes null only where the code allows it.</param>
        private FieldValue Convert(JsonTree node, Type type, string where, ObjectDescription? scope, NullabilityInfo declared)
        {
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                var elementDeclared = type.IsArray ? declared.ElementType! : declared.GenericTypeArguments[0];
                Expect(node, JsonKind.Array, $"a list of {Describe(element)}", where);
                var items = node.Items.Select((item, i) => Convert(item, element, $"{where}[{i}]", scope, elementDeclared)).ToList();
                return new ArrayValue(element, !type.IsArray, items);
            }
            if (type == typeof(GameObject) || type == typeof(Component) || type.IsSubclassOf(typeof(Component)))
            {
                if (node.Kind == JsonKind.Null) return new LiteralValue(null);
                var reference = ReadReference(node, type, where);
                if (readingTemplate && Paths.IsFromSceneRoot(reference.Path)) fromSceneRoot.Add(new SceneReference(reference, file, node.Line, where));
                else references.Add((reference, scope, file, node.Line, where));
                return reference;
            }
            if (IsRecordType(type)) return ReadRecord(node, type, where, scope);
            // A null where the code expects text would throw later, in a check or a draw, far from its line.
            if (type == typeof(string) && node.Kind == JsonKind.Null && declared.ReadState != NullabilityState.Nullable)
            {
                throw Error(node.Line, $"{where}: expected a text, found null");
            }
            return new LiteralValue(Literal(node, type, where));
        }

        private object? Literal(JsonTree node, Type type, string where)
        {
            if (Nullable.GetUnderlyingType(type) is { } inner) return node.Kind == JsonKind.Null ? null : Literal(node, inner, where);
            if (type == typeof(int)) return AsInt(node, where);
            if (type == typeof(float)) return AsFloat(node, where);
            if (type == typeof(double)) return AsNumber(node, where);
            if (type == typeof(bool)) return AsBool(node, where);
            if (type == typeof(string)) return node.Kind == JsonKind.Null ? null : AsString(node, where);
            if (type == typeof(Vector2))
            {
                var v = AsVector3(node, where, allowZ: false);
                return new Vector2(v.X, v.Y);
            }
            if (type == typeof(Vector3)) return AsVector3(node, where);
            if (type == typeof(Color))
            {
                var text = AsString(node, where);
                return Color.TryParse(text, out var color) ? color : throw Error(node.Line, $"{where}: \"{text}\" is not a colour like \"#rrggbb\" or \"#rrggbbaa\"");
            }
            if (type == typeof(Template))
            {
                if (node.Kind == JsonKind.Null) return null;
                Expect(node, JsonKind.Object, "a template like {\"template\": \"Name\"}", where);
                var name = node["template"] is { } t && node.Members.Count == 1 ? AsString(t, where) : throw Error(node.Line, $"{where}: expected a template like {{\"template\": \"Name\"}}");
                var template = loader.LoadTemplate(name, file, node.Line);
                // Made at run time, into whatever scene is active then: nothing to check a scene's names against.
                if (template.SceneReferences.Count > 0)
                {
                    throw Error(node.Line, $"{where}: template \"{name}\" names objects of the scene (\"{template.SceneReferences[0].Reference.Path}\"), so it cannot be made at run time");
                }
                return template;
            }
            if (type.IsEnum)
            {
                var text = AsString(node, where);
                if (Enum.GetNames(type).Contains(text)) return Enum.Parse(type, text);
                throw Error(node.Line, $"{where}: \"{text}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
            }
            throw Error(node.Line, $"{where}: fields of type {type.Name} cannot be set from scene data");
        }

        private ObjectDescription ReadTileLayer(JsonTree node)
        {
            Expect(node, JsonKind.Object, "a tile layer", "");
            var name = RequireString(node, "name", "a tile layer");
            var where = $"tile layer '{name}'";
            CheckKeys(node, TileKeys, where);
            var layer = new ObjectDescription { Name = name };
            if (node["origin"] is { } origin) layer.Position = AsVector3(origin, where + " origin");
            var cellSize = node["cellSize"] is { } size ? AsFloat(size, where + " cellSize") : 1f;
            if (cellSize <= 0) throw Error(node["cellSize"]!.Line, $"{where} cellSize: must be more than 0");
            var theme = node["theme"] is { } themeNode ? AsString(themeNode, where + " theme") : "";
            var legendNode = node["legend"] ?? throw Error(node.Line, $"{where}: no \"legend\"");
            Expect(legendNode, JsonKind.Object, "an object of characters", where + " legend");
            var kinds = new List<TileKind>();
            var spawns = new Dictionary<char, Template>();
            foreach (var (key, value) in legendNode.Members)
            {
                var symbolWhere = $"{where} legend '{key}'";
                if (key.Length != 1 || key[0] >= 128 || key[0] is ' ' or '.') throw Error(value.Line, $"{symbolWhere}: a legend key is one ASCII character other than ' ' and '.', which are empty");
                Expect(value, JsonKind.Object, "an object", symbolWhere);
                if (value["template"] is { } templateNode)
                {
                    if (value.Members.Count != 1) throw Error(value.Line, $"{symbolWhere}: a template entry has only \"template\"");
                    spawns[key[0]] = Place(AsString(templateNode, symbolWhere), templateNode.Line);
                    continue;
                }
                var kind = new TileKind { symbol = key[0] };
                foreach (var (property, propertyValue) in value.Members)
                {
                    switch (property)
                    {
                        case "solid": kind.solid = AsBool(propertyValue, symbolWhere + " solid"); break;
                        case "hazard": kind.hazard = AsBool(propertyValue, symbolWhere + " hazard"); break;
                        case "grip": kind.grip = AsBool(propertyValue, symbolWhere + " grip"); break;
                        case "style": kind.style = AsString(propertyValue, symbolWhere + " style"); break;
                        default: throw Error(propertyValue.Line, $"{symbolWhere}: unknown key \"{property}\" (solid, hazard, grip, style or template)");
                    }
                }
                if (kind.grip && !kind.solid) throw Error(value.Line, $"{symbolWhere}: only a solid tile can be gripped");
                kinds.Add(kind);
            }
            var rowsNode = node["rows"] ?? throw Error(node.Line, $"{where}: no \"rows\"");
            Expect(rowsNode, JsonKind.Array, "an array of texts", where + " rows");
            var rows = rowsNode.Items.Select((r, i) => AsString(r, $"{where} row {i}")).ToArray();
            var rowsOut = new string[rows.Length];
            for (var row = 0; row < rows.Length; row++)
            {
                var chars = rows[row].ToCharArray();
                for (var column = 0; column < chars.Length; column++)
                {
                    var symbol = chars[column];
                    if (symbol is ' ' or '.') continue;
                    if (spawns.TryGetValue(symbol, out var template))
                    {
                        var spawn = Descriptions.Copy(template, budget, rowsNode.Items[row].Line);
                        spawn.Position = new Vector3((column + 0.5f) * cellSize, (rows.Length - 1 - row) * cellSize, 0) + spawn.Position;
                        layer.Children.Add(spawn);
                        chars[column] = ' ';
                    }
                    else if (kinds.All(k => k.symbol != symbol))
                    {
                        throw Error(rowsNode.Items[row].Line, $"{where} row {row} column {column}: '{symbol}' is not in the legend");
                    }
                }
                rowsOut[row] = new string(chars);
            }
            layer.Components.Add(new ComponentDescription(typeof(TileLayer))
            {
                Fields =
                {
                    new FieldAssignment(Field(nameof(TileLayer.cellSize)), new LiteralValue(cellSize), null),
                    new FieldAssignment(Field(nameof(TileLayer.rows)), new LiteralValue(rowsOut), null),
                    new FieldAssignment(Field(nameof(TileLayer.legend)), new LiteralValue(kinds.ToArray()), null),
                    new FieldAssignment(Field(nameof(TileLayer.theme)), new LiteralValue(theme), null),
                },
            });
            return layer;

            static FieldInfo Field(string name) => typeof(TileLayer).GetField(name)!;
        }

        private void CheckReferences(IReadOnlyList<ObjectDescription> sceneRoots)
        {
            foreach (var (reference, scope, referenceFile, line, where) in references)
            {
                var target = Paths.Resolve(reference.Path, scope, sceneRoots, static d => d.Name, static d => d.Children)
                    ?? throw new SceneDataException(referenceFile, line, $"{where}: no object at \"{reference.Path}\"{NearestMaker(reference.Path, scope, sceneRoots)}");
                if (reference.ComponentType is { } wanted && target.Components.All(c => !wanted.IsAssignableFrom(c.Type)))
                {
                    var madeBy = MadeBy(target) is { } template ? $" (it is made by {template})" : "";
                    throw new SceneDataException(referenceFile, line, $"{where}: object \"{reference.Path}\" has no {wanted.Name}{madeBy}");
                }
            }
        }

        /// <summary>
        /// For a path that leads nowhere: the template that made the nearest object along it, which may be the one that
        /// lost the rest ("" when no placed template made it).
        /// </summary>
        private string NearestMaker(string path, ObjectDescription? scope, IReadOnlyList<ObjectDescription> sceneRoots)
        {
            for (var cut = path.LastIndexOf('/'); cut > 0; cut = path.LastIndexOf('/', cut - 1))
            {
                var part = path[..cut];
                if (Paths.Resolve(part, scope, sceneRoots, static d => d.Name, static d => d.Children) is not { } found) continue;
                return MadeBy(found) is { } template ? $" (\"{part}\" is made by {template})" : "";
            }
            return "";
        }

        /// <summary>The template file whose copy holds this object, the innermost placed in this file; null if none.</summary>
        private string? MadeBy(ObjectDescription target)
        {
            for (var i = placedCopies.Count - 1; i >= 0; i--)
            {
                if (Holds(placedCopies[i].Copy, target)) return placedCopies[i].File;
            }
            return null;

            static bool Holds(ObjectDescription tree, ObjectDescription target) =>
                ReferenceEquals(tree, target) || tree.Children.Any(child => Holds(child, target));
        }

        /// <summary>The references of placed templates that start at the scene's roots lead somewhere in this scene.</summary>
        private void CheckPlacedTemplates(IReadOnlyList<ObjectDescription> sceneRoots)
        {
            foreach (var ((reference, templateFile, line, where), placingFile, placedAt) in placedFromSceneRoot)
            {
                var target = Paths.Resolve(reference.Path, null, sceneRoots, static d => d.Name, static d => d.Children);
                var problem = target is null ? $"an object at \"{reference.Path}\""
                    : reference.ComponentType is { } wanted && target.Components.All(c => !wanted.IsAssignableFrom(c.Type)) ? $"a {wanted.Name} on \"{reference.Path}\""
                    : null;
                // The scene lacks what the template needs: its placing line is at fault, the template's line says why.
                if (problem is not null) throw new SceneDataException(placingFile, placedAt, $"the template placed here needs {problem} in the scene: {where} ({templateFile}:{line}) refers to it");
            }
        }

        private SceneDataException Error(int line, string problem) => new(file, line, problem);

        private void Expect(JsonTree node, JsonKind kind, string what, string where)
        {
            if (node.Kind != kind) throw Error(node.Line, $"{(where.Length > 0 ? where + ": " : "")}expected {what}, found {node.Describe()}");
        }

        private void CheckKeys(JsonTree node, string[] allowed, string where)
        {
            foreach (var (key, value) in node.Members)
            {
                if (!allowed.Contains(key)) throw Error(value.Line, $"{where}: unknown key \"{key}\" (expected {string.Join(", ", allowed)})");
            }
        }

        private string RequireString(JsonTree node, string key, string where) =>
            node[key] is { } value ? AsString(value, $"{where} {key}") : throw Error(node.Line, $"{where}: no \"{key}\"");

        private IReadOnlyList<JsonTree> OptionalArray(JsonTree node, string key, string where)
        {
            if (node[key] is not { } value) return [];
            Expect(value, JsonKind.Array, "an array", $"{where} {key}");
            return value.Items;
        }

        private string AsString(JsonTree node, string where)
        {
            Expect(node, JsonKind.String, "a text", where);
            // Every text is laid out, measured or searched again and again: a book's worth would stall each frame.
            if (node.Text.Length > MaxTextLength) throw Error(node.Line, $"{where}: a text of {node.Text.Length} characters; at most {MaxTextLength}");
            return node.Text;
        }

        private bool AsBool(JsonTree node, string where)
        {
            if (node.Kind is JsonKind.True or JsonKind.False) return node.Kind == JsonKind.True;
            throw Error(node.Line, $"{where}: expected true or false, found {node.Describe()}");
        }

        private double AsNumber(JsonTree node, string where)
        {
            Expect(node, JsonKind.Number, "a number", where);
            return node.Number;
        }

        private int AsInt(JsonTree node, string where)
        {
            var number = AsNumber(node, where);
            if (number != Math.Floor(number) || number < int.MinValue || number > int.MaxValue)
            {
                throw Error(node.Line, $"{where}: expected a whole number, found {node.Describe()}");
            }
            return (int)number;
        }

        private float AsFloat(JsonTree node, string where)
        {
            var number = AsNumber(node, where);
            if (Math.Abs(number) > float.MaxValue) throw Error(node.Line, $"{where}: {node.Text} is too large");
            return (float)number;
        }

        private Vector3 AsVector3(JsonTree node, string where, bool allowZ = true)
        {
            var shape = allowZ ? "[x, y] or [x, y, z]" : "[x, y]";
            if (node.Kind != JsonKind.Array || node.Items.Count < 2 || node.Items.Count > (allowZ ? 3 : 2))
            {
                throw Error(node.Line, $"{where}: expected {shape}, found {node.Describe()}");
            }
            return new Vector3(AsFloat(node.Items[0], where), AsFloat(node.Items[1], where), node.Items.Count == 3 ? AsFloat(node.Items[2], where) : 0);
        }

        private static string Describe(Type type) => type.Name;

        private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
    }
}
