internal static class Windows
{
    /// <summary>Opens one more window from the built-in template of that name, in front of all others.</summary>
    public static SceneObject Open(string name)
    {
        var engine = Engine.Current;
        return engine.Templates.Clone(engine.Templates.BuiltIn(name), engine.Scene.Require("Canvas"));
    }
}
