namespace Kestra.Core;

/// <summary>
/// A named builder of an object hierarchy. Creating from a template runs the builder; the objects it
/// makes wake only after the whole hierarchy is built and placed.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Func<SceneObject> Build { get; }

    public override string ToString() => "template " + Name;
}
