namespace OneGun.Engine;

/// <summary>
/// A recipe that builds a fresh object tree: what an editor's prefab is. Instantiating runs the
/// recipe and places the result; components are woken only after the whole tree is built, so the
/// recipe can set their fields first.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, GameObject> build;

    public Template(string name, Func<Scene, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject Build(Scene scene) => build(scene);

    public override string ToString() => Name;
}
