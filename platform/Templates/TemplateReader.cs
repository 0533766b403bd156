using System.Reflection;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>One reading of one template. What it makes is not in the scene yet and has had no notice.</summary>
internal sealed class TemplateReader(Template template, Assembly[] assemblies, string locale, JsonElement buildValues)
{
    private static readonly JsonDocumentOptions Syntax = new() { CommentHandling = JsonCommentHandling.Skip };

    private readonly List<SceneObject> _objects = [];

    // Fields are set last, so that they can refer to objects further down the file.
    private readonly List<Action> _assignments = [];

    public SceneObject ReadObject(Scene scene) => Read(json => ReadObject(scene, json, ""));

    public DataAsset ReadData() => Read(json => Create<DataAsset>(json, ""));

    private T Read<T>(Func<JsonElement, T> read)
    {
        using var document = At("(file)", () => JsonDocument.Parse(new MemoryStream(template.Json), Syntax));
        var result = At("(file)", () => read(document.RootElement));
        _assignments.ForEach(assign => assign());
        return result;
    }

    private SceneObject ReadObject(Scene scene, JsonElement json, string parentPath)
    {
        var created = new SceneObject(scene, At(parentPath + "name", () => RequiredText(json, "name")));
        _objects.Add(created);
        var path = $"{parentPath}{created.Name}.";
        foreach (var field in json.EnumerateObject())
        {
            At(path + field.Name, () => ReadField(created, field, path));
        }

        return created;
    }

    private SceneObject ReadField(SceneObject target, JsonProperty field, string path)
    {
        switch (field.Name)
        {
            case "name":
                break;
            case "area":
                target.Placement = field.Value.GetArrayLength() == 4
                    ? new Area(field.Value[0].GetSingle(), field.Value[1].GetSingle(), field.Value[2].GetSingle(), field.Value[3].GetSingle())
                    : throw new FormatException("expected [x, y, width, height]");
                break;
            case "components":
                foreach (var component in field.Value.EnumerateArray())
                {
                    target.Attach(Create<Component>(component, path));
                }

                break;
            case "children":
                foreach (var child in field.Value.EnumerateArray())
                {
                    ReadObject(target.Scene, child, path).MoveTo(target);
                }

                break;
            default:
                throw new FormatException("an object has no such field");
        }

        return target;
    }

    private T Create<T>(JsonElement json, string path) where T : class
    {
        var created = At(path + "type", () => (T)Activator.CreateInstance(FindType<T>(RequiredText(json, "type")))!);
        foreach (var field in json.EnumerateObject())
        {
            if (field.Name != "type")
            {
                _assignments.Add(() => At($"{path}{created.GetType().Name}.{field.Name}", () => Assign(created, field)));
            }
        }

        return created;
    }

    /// <summary>Content is not signed, so it may name subclasses of <typeparamref name="T"/> and no other type.</summary>
    private Type FindType<T>(string name)
    {
        // Anything but a plain name could make the lookup itself load assemblies.
        var type = name.Length > 0 && name.All(each => char.IsLetterOrDigit(each) || each is '_' or '.')
            ? typeof(T).Assembly.GetType($"{typeof(T).Namespace}.{name}")
                ?? assemblies.Select(assembly => assembly.GetType(name)).FirstOrDefault(found => found is not null)
            : null;
        return type is { IsAbstract: false } && type.IsSubclassOf(typeof(T))
            ? type
            : throw new FormatException($"\"{name}\" is not a known {typeof(T).Name} type");
    }

    private object Assign(object target, JsonProperty json)
    {
        const BindingFlags Settable = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        if (target.GetType().GetField(json.Name, Settable) is { IsInitOnly: false } field)
        {
            field.SetValue(target, Convert(json.Value, field.FieldType));
        }
        else if (target.GetType().GetProperty(json.Name, Settable) is { SetMethod.IsPublic: true } property)
        {
            property.SetValue(target, Convert(json.Value, property.PropertyType));
        }
        else
        {
            throw new FormatException("there is no such public field");
        }

        return target;
    }

    private object Convert(JsonElement json, Type type)
    {
        if (buildValues.ValueKind == JsonValueKind.Object && json.ValueKind == JsonValueKind.String
            && json.GetString() is ['$', .. var name] && buildValues.TryGetProperty(name, out var value))
        {
            json = value;
        }

        return type switch
        {
            _ when type == typeof(string) => json.ValueKind == JsonValueKind.Object ? RequiredText(json, locale) : Text(json),
            _ when type == typeof(bool) => json.GetBoolean(),
            _ when type == typeof(int) => json.GetInt32(),
            _ when type == typeof(float) => json.GetSingle(),
            _ when type == typeof(Colour) => Colour.Parse(Text(json)),
            _ when type == typeof(List<string>) => json.EnumerateArray().Select(Text).ToList(),
            _ when type == typeof(SceneObject) => Named(Text(json)),
            _ when type.IsEnum => Enum.Parse(type, Text(json)),
            _ when type.IsSubclassOf(typeof(Component)) => Named(Text(json)).Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw new FormatException($"\"{Text(json)}\" has no {type.Name}"),
            _ => throw new FormatException($"a template cannot set a {type.Name}"),
        };
    }

    private SceneObject Named(string name) => _objects.FindAll(each => each.Name == name) is [var only]
        ? only
        : throw new FormatException($"expected exactly one object named \"{name}\"");

    private static string Text(JsonElement json) => json.GetString() ?? throw new FormatException("expected a text");

    private static string RequiredText(JsonElement json, string name) =>
        json.TryGetProperty(name, out var value) ? Text(value) : throw new FormatException($"\"{name}\" is missing");

    private T At<T>(string field, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception fault) when (fault is not TemplateException)
        {
            throw new TemplateException(template.File, field, fault.GetBaseException().Message);
        }
    }
}
