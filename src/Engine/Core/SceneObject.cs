namespace PlankRacers.Engine;

/// <summary>
/// An object in the world: a name, tag and layer, an active flag, a <see cref="Node"/> and the
/// components attached to it. An object is live when it and all its ancestors are active and it
/// is not a template; its components are created the first time it is live.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool isTemplate;
    private int layer;

    /// <summary>Creates a live root object (or a child of <paramref name="parent"/>) in the current runtime.</summary>
    public SceneObject(string name = "Object", Node? parent = null) : this(Engine.Runtime.Current, name, parent) { }

    public SceneObject(Runtime runtime, string name = "Object", Node? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Node = new Node(this);
        if (parent != null)
        {
            isTemplate = false;
            Node.SetParent(parent, keepWorld: false);
        }
        else
        {
            runtime.Objects.AddRoot(this);
            RefreshActive();
        }
    }

    /// <summary>Makes an inactive template: it never runs, lives outside every scene, and is copied with <see cref="Copy"/>.</summary>
    public static SceneObject CreateTemplate(string name, Runtime? runtime = null)
    {
        var rt = runtime ?? Engine.Runtime.Current;
        var obj = new SceneObject(rt, name, rt.Objects.TemplateRoot.Node);
        return obj;
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Node Node { get; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    internal event Action<SceneObject>? LayerChanged;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; private set; }

    /// <summary>True for templates and everything inside them.</summary>
    public bool IsTemplate => isTemplate;

    /// <summary>True while this object is kept across scene loads.</summary>
    public bool IsKeptAcrossScenes { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    public ListView<Component> Components => new(components);

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        activeSelf = active;
        RefreshActive();
    }

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before it is created.</summary>
    public T Add<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        init?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>Attaches an already constructed component.</summary>
    public T Attach<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object.");
        component.Owner = this;
        components.Add(component);
        if (activeInHierarchy) Runtime.Lifecycle.Activate(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t) into.Add(t);
    }

    /// <summary>Finds a component on this object or its descendants (depth first).</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || isTemplate)
        {
            var own = Get<T>();
            if (own != null) return own;
        }
        foreach (var child in Node.Children)
        {
            if (!includeInactive && !child.Owner.activeSelf) continue;
            var found = child.Owner.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (includeInactive || activeSelf) CollectInChildren(into, includeInactive);
        return into;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        GetAll(into);
        foreach (var child in Node.Children)
            if (includeInactive || child.Owner.activeSelf) child.Owner.CollectInChildren(into, includeInactive);
    }

    public T? GetInParent<T>() where T : class
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var c = n.Owner.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Removes one component at once: it is disabled, then destroyed.</summary>
    public void Remove(Component component)
    {
        if (!components.Contains(component)) return;
        Runtime.Lifecycle.Destroyed(component);
        components.Remove(component);
    }

    /// <summary>Destroys this object and its descendants at the end of the frame.</summary>
    public void Destroy() => Runtime.Objects.QueueDestroy(this);

    /// <summary>Destroys at once (components see disable, then destroy; children first).</summary>
    public void DestroyNow()
    {
        if (IsDestroyed) return;
        for (int i = Node.ChildCount - 1; i >= 0; i--) Node.GetChild(i).Owner.DestroyNow();
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            for (int i = components.Count - 1; i >= 0; i--) Runtime.Lifecycle.Deactivate(components[i]);
        }
        for (int i = components.Count - 1; i >= 0; i--) Runtime.Lifecycle.Destroyed(components[i]);
        IsDestroyed = true;
        if (Node.Parent != null) Node.SetParent(null, keepWorld: false);
        Runtime.Objects.RemoveRoot(this);
    }

    /// <summary>Keeps this object (moved to the root if it is not) when the next scenes load.</summary>
    public void KeepAcrossScenes()
    {
        if (Node.Parent != null && !isTemplate) Node.SetParent(null, keepWorld: true);
        IsKeptAcrossScenes = true;
    }

    internal void OnParentChanged()
    {
        if (IsDestroyed) return;
        var p = Node.Parent;
        isTemplate = p != null && (p.Owner.isTemplate || Runtime.Objects.IsTemplateRoot(p.Owner));
        if (p == null) Runtime.Objects.AddRoot(this); else Runtime.Objects.RemoveRoot(this);
        PropagateTemplate(this);
        RefreshActive();
    }

    private static void PropagateTemplate(SceneObject o)
    {
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.Owner.isTemplate = o.isTemplate;
            PropagateTemplate(c.Owner);
        }
    }

    /// <summary>Recomputes live state from here down, raising create/enable/disable as it changes.</summary>
    internal void RefreshActive()
    {
        if (IsDestroyed) return;
        var p = Node.Parent;
        bool parentLive = p == null ? !isTemplate && !Runtime.Objects.IsTemplateRoot(this) : p.Owner.activeInHierarchy;
        bool now = activeSelf && parentLive && !isTemplate;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            if (now)
            {
                // Activation runs parents before children, each object's components in order.
                for (int i = 0; i < components.Count; i++) Runtime.Lifecycle.Activate(components[i]);
            }
            else
            {
                for (int i = components.Count - 1; i >= 0; i--) Runtime.Lifecycle.Deactivate(components[i]);
            }
        }
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).Owner.RefreshActive();
    }

    public override string ToString() => Name;
}
