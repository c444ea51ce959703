using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// A node of the scene: a name, a parent, ordered children (draw order), a local transform,
/// a rectangle (size and pivot) and components. Destruction is deferred to the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _size;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private bool _activeSelf = true;
    private string _name;

    /// <summary>A new object of the engine's scene, not yet under any parent.</summary>
    public GameObject(GameEngine engine, string name = "GameObject")
    {
        ArgumentNullException.ThrowIfNull(engine);
        _name = name;
        Engine = engine;
    }

    /// <summary>A new object under a parent, in the parent's engine.</summary>
    public GameObject(string name, GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _name = name;
        Engine = parent.Engine;
        SetParent(parent);
    }

    public GameEngine Engine { get; }

    /// <summary>When this object or one of its components last changed how it draws (a <see cref="GameEngine.DrawVersion"/>).</summary>
    public long SelfVersion { get; internal set; }
    /// <summary>The latest change of this object or anything under it.</summary>
    public long TreeVersion { get; internal set; }

    /// <summary>Where this object and its subtree drew in the last frame drawn in full or in part.</summary>
    internal ScreenBox DrawnBox { get; set; }

    /// <summary>
    /// A layer that hides what was drawn before it (a dialog's dim cover, the won card's backdrop)
    /// while it is active and its image shows: the window may keep what lies beneath as one picture.
    /// </summary>
    public bool IsCover { get; set; }

    public string Name
    {
        get => _name;
        set => _name = value;
    }

    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public GameObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Marked for destruction; removed from the scene at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Neither destroyed nor waiting to be.</summary>
    public bool IsAlive => !IsDestroyed && !IsDestroyPending;

    /// <summary>Alive, and so is every parent: an object under a dying parent goes with it.</summary>
    public bool IsAliveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.IsAlive) return false;
            return true;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Engine.MarkDirty(this); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Engine.MarkDirty(this); } }
    }

    /// <summary>Size of the object's rectangle in local units (zero: no area).</summary>
    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Engine.MarkDirty(this); } }
    }

    /// <summary>Where the local origin sits inside the rectangle: (0,0) bottom left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Engine.MarkDirty(this); } }
    }

    /// <summary>A held button's push-in, on top of the local scale that tweens and layout own.</summary>
    internal float PressScale
    {
        get => _pressScale;
        set { if (_pressScale != value) { _pressScale = value; Engine.MarkDirty(this); } }
    }

    private float _pressScale = 1f;

    public Vector3 WorldScale
    {
        get
        {
            var s = _localScale * _pressScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale * p._pressScale;
            return s;
        }
    }

    public Vector3 WorldPosition
    {
        get
        {
            if (Parent == null) return _localPosition;
            var ps = Parent.WorldScale;
            return Parent.WorldPosition + _localPosition * ps;
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var ps = Parent.WorldScale;
            var d = value - Parent.WorldPosition;
            LocalPosition = new Vector3(Div(d.X, ps.X), Div(d.Y, ps.Y), Div(d.Z, ps.Z));
        }
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>The rectangle in world units: (left, bottom, width, height).</summary>
    public (float X, float Y, float W, float H) WorldRect
    {
        get
        {
            var p = WorldPosition;
            var s = WorldScale;
            var w = _size.X * MathF.Abs(s.X);
            var h = _size.Y * MathF.Abs(s.Y);
            return (p.X - _pivot.X * w, p.Y - _pivot.Y * h, w, h);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Engine.MarkDirty(this);
        if (active && ActiveInHierarchy) Engine.OnActivated(this);
    }

    public void SetParent(GameObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        if (parent != null && parent.Engine != Engine)
            throw new InvalidOperationException($"'{Name}' belongs to another engine than '{parent.Name}'.");
        // The old parent loses what it drew; the new one gains it through this object's own mark.
        if (Parent != null) Engine.MarkDirty(Parent);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Engine.MarkDirty(this);
    }

    /// <summary>Draw first among its siblings (behind them).</summary>
    public void MoveToFirst()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
        Engine.MarkDirty(Parent);
    }

    /// <summary>Draw last among its siblings (in front of them).</summary>
    public void MoveToLast()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
        Engine.MarkDirty(Parent);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.IsAttached) throw new InvalidOperationException("A component belongs to one object.");
        c.GameObject = this;
        _components.Add(c);
        Engine.MarkDirty(this);
        c.OnAttached();
        if (c is Behaviour b) Engine.Register(b);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var child in _children) child.CollectComponents(into, includeInactive);
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/' whose first name may sit at any depth.</summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash < 0) return FindNamed(nameOrPath);
        var first = nameOrPath[..slash];
        var rest = nameOrPath[(slash + 1)..].Split('/');
        return FindAnchored(first, rest);
    }

    private GameObject? FindNamed(string name)
    {
        foreach (var c in _children)
        {
            if (!c.IsAlive) continue;
            if (c.Name == name) return c;
            var deeper = c.FindNamed(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private GameObject? FindAnchored(string first, string[] rest)
    {
        foreach (var c in _children)
        {
            if (!c.IsAlive) continue;
            if (c.Name == first)
            {
                var hit = c.FollowPath(rest);
                if (hit != null) return hit;
            }
            var deeper = c.FindAnchored(first, rest);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private GameObject? FollowPath(string[] parts)
    {
        var node = this;
        foreach (var part in parts)
        {
            GameObject? next = null;
            foreach (var c in node._children)
                if (c.IsAlive && c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyPending || IsDestroyed) return;
        IsDestroyPending = true;
        Engine.MarkDirty(this);
        Engine.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsDestroyPending = true;
        foreach (var c in _components)
            if (c is Behaviour b) Engine.Unregister(b);
        foreach (var child in _children) child.DestroyNow();
    }

    internal void DetachFromParent()
    {
        if (Parent != null) Engine.MarkDirty(Parent);
        Parent?._children.Remove(this);
        Parent = null;
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
