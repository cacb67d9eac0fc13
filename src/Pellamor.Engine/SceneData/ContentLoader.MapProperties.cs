/*
 * Turns the custom properties of a Tiled map into field assignments on object descriptions.
 * Properties collects and checks the raw nodes first, and the other methods rely on that check
 * when they read name, type and value without a null test. SetFromProperty then finds the object,
 * component and field that a property's name spells out, and PropertyValue converts its value to
 * the field's type. The descriptions are changed in place, so callers pass ones that belong to the
 * scene being read.
 */
using System.Reflection;
using System.Text;

namespace Pellamor.Engine.SceneData;

public sealed partial class ContentLoader
{
    private sealed partial class FileReader
    {
        /// <summary>A map's, layer's or object's custom properties by name; Tiled writes them sorted, so order means nothing.</summary>
        private Dictionary<string, JsonTree> Properties(JsonTree owner, string where)
        {
            var properties = new Dictionary<string, JsonTree>(StringComparer.Ordinal);
            foreach (var property in OptionalArray(owner, "properties", where))
            {
                Expect(property, JsonKind.Object, "a property", where + " properties");
                var name = property["name"] is { } nameNode ? AsString(nameNode, where + " property name") : throw Error(property.Line, $"{where}: a property has no \"name\"");
                var propertyWhere = $"{where} property '{name}'";
                CheckKeys(property, ["name", "type", "value"], propertyWhere);
                if (property["type"] is null || property["value"] is null) throw Error(property.Line, $"{propertyWhere}: a property has a \"type\" and a \"value\"");
                if (!properties.TryAdd(name, property)) throw Error(property.Line, $"{propertyWhere}: named twice");
            }
            // The values are the whole property nodes, not just their "value", because later steps
            // need the type and the line numbers too.
            return properties;
        }

        private string PropertyText(JsonTree property, string where)
        {
            var type = AsString(property["type"]!, where + " type");
            if (type != "string") throw Error(property.Line, $"{where}: a string property, not {Article(type)}");
            return AsString(property["value"]!, where);
        }

        /// <summary>
        /// A property named "Component.field", or "Child/Path/Component.field" for a child's component, sets that field
        /// of the object; on the map, the path starts with a root object's name. Numbers, booleans, texts and colours
        /// are Tiled's own property types; any other field (a vector, a list, a reference) takes a string property
        /// holding the JSON a scene file would hold, such as "[5, 0]".
        /// </summary>
        private void SetFromProperty(JsonTree property, IReadOnlyList<ObjectDescription> roots, ObjectDescription? owner, string where)
        {
            // "Door/Hinge/Spinner.speed" splits at the last slash into the path "Door/Hinge" and
            // the member "Spinner.speed", then at the first dot into Spinner and speed. Dots in
            // the path do no harm, as only the member is searched for one.
            var name = property["name"]!.Text;
            var propertyWhere = $"{where} property '{name}'";
            var slash = name.LastIndexOf('/');
            var path = slash < 0 ? "" : name[..slash];
            var member = name[(slash + 1)..];
            var dot = member.IndexOf('.');
            // Refuses a missing dot (-1), nothing before it (0) or nothing after it. A property of
            // the map has no owner, so it must also give a path.
            if (dot <= 0 || dot == member.Length - 1 || (owner is null && path.Length == 0))
            {
                throw Error(property.Line, $"{propertyWhere}: unknown; a property is named {(owner is null ? "\"Object/Component.field\"" : "\"Component.field\" or \"Child/Component.field\"")}");
            }
            var target = path.Length == 0 ? owner : Paths.Resolve(path, owner, roots, static d => d.Name, static d => d.Children);
            if (target is null) throw Error(property.Line, $"{propertyWhere}: no object at \"{path}\"");
            var typeName = member[..dot];
            var fieldName = member[(dot + 1)..];
            if (!loader.registry.TryGet(typeName, out var type)) throw Error(property.Line, $"{propertyWhere}: unknown component \"{typeName}\"");
            var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly)
            {
                var known = string.Join(", ", type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).Select(f => f.Name));
                throw Error(property.Line, $"{propertyWhere}: unknown field; {typeName} has {(known.Length == 0 ? "no fields" : known)}");
            }
            // Matches the exact class and takes the first if there are several. When there is
            // none, the property adds the component to the object.
            var component = target.Components.FirstOrDefault(c => c.Type == type);
            if (component is null)
            {
                component = new ComponentDescription(type);
                target.Components.Add(component);
            }
            // The scope is the object that carries the property, even when the path led to one of
            // its children; it is null for a property of the map.
            var value = PropertyValue(property, field, propertyWhere, owner);
            // An earlier value, from the template or the shared scene, goes first, so that the
            // field keeps one assignment and the map's value wins.
            component.Fields.RemoveAll(f => f.Field == field);
            component.Fields.Add(new FieldAssignment(field, value, owner));
            // Runs after every single property, so the component is checked with this field set
            // and later properties not yet applied.
            CheckData(component, $"{where} component '{typeName}'", property.Line, new Dictionary<string, int> { [fieldName] = property.Line });
        }

        private FieldValue PropertyValue(JsonTree property, FieldInfo field, string where, ObjectDescription? scope)
        {
            var typeNode = property["type"]!;
            var given = AsString(typeNode, where + " type");
            var value = property["value"]!;
            // A nullable field takes the same property type as its plain one: int? wants "int".
            var fieldType = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
            var wanted = fieldType == typeof(int) ? "int"
                : fieldType == typeof(float) || fieldType == typeof(double) ? "float"
                : fieldType == typeof(bool) ? "bool"
                : fieldType == typeof(Color) ? "color"
                : "string";
            // True for fields such as vectors and lists, whose string holds JSON. Texts and enums
            // also take a string property, but their text is the value itself.
            var asJson = wanted == "string" && fieldType != typeof(string) && !fieldType.IsEnum;
            // The types must match exactly: an "int" property on a float field is refused.
            if (given != wanted)
            {
                throw Error(typeNode.Line, $"{where}: {field.DeclaringType!.Name}.{field.Name} takes {Article(wanted)} property{(asJson ? $" holding JSON like a scene file's ({Describe(fieldType)})" : "")}, not {Article(given)}");
            }
            var declared = nullability.Create(field);
            if (wanted == "color") return new LiteralValue(TiledColor(value, where));
            if (!asJson) return Convert(value, field.FieldType, where, scope, declared);
            var text = AsString(value, where);
            if (text.Trim().Length == 0) throw Error(value.Line, $"{where}: empty; write the value as JSON, such as [5, 0]");
            // Parsing gets the map's file and the value's line, so an error inside the JSON text
            // is reported where the property stands in the map.
            return Convert(JsonTree.Parse(Encoding.UTF8.GetBytes(text), file, value.Line), field.FieldType, where, scope, declared);
        }

        /// <summary>Tiled writes a colour "#aarrggbb", alpha first, or "#rrggbb".</summary>
        private Color TiledColor(JsonTree value, string where)
        {
            var text = AsString(value, where);
            // Moves alpha from the front to the end: "#80ff0000" becomes "#ff000080". Text of any
            // other length goes to TryParse unchanged, and an error quotes it as the map has it.
            var game = text.Length == 9 && text[0] == '#' ? "#" + text[3..] + text[1..3] : text;
            return Color.TryParse(game, out var color) ? color : throw Error(value.Line, $"{where}: \"{text}\" is not a colour like \"#aarrggbb\"");
        }

        private static string Article(string type) => type is "int" ? "an int" : $"a {type}";
    }
}
