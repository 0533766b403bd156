using System.Reflection;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>The one loader of scenes, templates and data assets, built-in or downloaded.</summary>
/// <param name="builtIn">Gives the JSON of a built-in template by name, or nothing.</param>
/// <param name="assemblies">Where the types that templates name are looked for.</param>
/// <param name="locale">The code of the language in which texts are taken.</param>
/// <param name="buildValues">An object whose member "x" stands for the value "$x" in a scene.</param>
public sealed class Templates(
    Scene scene, Func<string, byte[]?> builtIn, Func<IEnumerable<Assembly>> assemblies, Func<string> locale, JsonElement buildValues)
{
    public Template BuiltIn(string name) =>
        new($"{name}.json", builtIn(name) ?? throw new KeyNotFoundException($"There is no built-in template \"{name}\"."));

    /// <summary>Makes a new object, placed within its parent as the template says. A bad template adds nothing.</summary>
    public SceneObject Clone(Template template, SceneObject? parent)
    {
        ObjectDisposedException.ThrowIf(parent is { IsDestroyed: true }, typeof(SceneObject));
        var clone = Reader(template).ReadObject(scene);
        clone.MoveTo(parent ?? scene.Root);
        scene.Introduce(clone.AllComponents());
        return clone;
    }

    /// <summary>Has the template's children replace every object that is not kept across scenes.</summary>
    public IWait LoadScene(Template template) => scene.Load(Reader(template, buildValues).ReadObject(scene));

    public DataAsset ReadData(Template template) => Reader(template).ReadData();

    private TemplateReader Reader(Template template, JsonElement values = default) =>
        new(template, [.. assemblies()], locale(), values);
}
