namespace Quillora.Engine;

/// <summary>
/// Object trees built by C# code, registered by path ("Prefabs/AnswerSlot"), one registry per engine.
/// Behaviours of a new tree wake once the builder has wired every field.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<GameEngine, GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly GameEngine _engine;

    internal TemplateRegistry(GameEngine engine) => _engine = engine;

    public void Register(string path, Func<GameEngine, GameObject> builder) => _builders[path] = builder;

    public bool Has(string path) => _builders.ContainsKey(path);

    /// <summary>Builds the template and attaches it under a parent, keeping its local placement.</summary>
    public GameObject Instantiate(string path, GameObject? parent = null)
    {
        if (!_builders.TryGetValue(path, out var build))
            throw new InvalidOperationException($"No template is registered at \"{path}\".");
        _engine.SuspendAwake();
        GameObject root;
        try
        {
            root = build(_engine);
            if (parent != null) root.SetParent(parent);
        }
        finally
        {
            _engine.ResumeAwake();
        }
        return root;
    }

    /// <summary>Builds the template and returns the component of its root.</summary>
    public T Instantiate<T>(string path, GameObject? parent = null) where T : class
    {
        var root = Instantiate(path, parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template \"{path}\" has no {typeof(T).Name} on its root.");
    }
}
