namespace Quillora.Engine;

/// <summary>
/// Object trees built by C# code, registered by path ("Prefabs/AnswerSlot"). Behaviours of a new
/// tree wake once the builder has wired every field.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);

    public static void Register(string path, Func<GameObject> builder) => Builders[path] = builder;

    public static bool Has(string path) => Builders.ContainsKey(path);

    /// <summary>Builds the template and attaches it under a parent, keeping its local placement.</summary>
    public static GameObject Instantiate(string path, GameObject? parent = null)
    {
        if (!Builders.TryGetValue(path, out var build))
            throw new InvalidOperationException($"No template is registered at \"{path}\".");
        var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
        engine.SuspendAwake();
        GameObject root;
        try
        {
            root = build();
            if (parent != null) root.SetParent(parent);
        }
        finally
        {
            engine.ResumeAwake();
        }
        return root;
    }

    /// <summary>Builds the template and returns the component of its root.</summary>
    public static T Instantiate<T>(string path, GameObject? parent = null) where T : class
    {
        var root = Instantiate(path, parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template \"{path}\" has no {typeof(T).Name} on its root.");
    }
}
