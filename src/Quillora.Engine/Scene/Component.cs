namespace Quillora.Engine;

/// <summary>Something attached to a scene object: drawn elements, buttons, behaviours.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject
    {
        get => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        internal set => _gameObject = value;
    }

    public bool IsAttached => _gameObject != null;

    protected GameEngine Engine => GameObject.Engine;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Called right after the component joins its object.</summary>
    internal protected virtual void OnAttached() { }

    protected void MarkDirty() { if (_gameObject != null) _gameObject.Engine.MarkDirty(_gameObject); }
}
