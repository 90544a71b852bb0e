namespace Quadspin.Engine.Core;

/// <summary>A node of the scene: named, tagged, parented, shown or hidden, carrying components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool lastActiveInHierarchy;

    internal GameObject(World world, string name, long sequence)
    {
        World = world;
        Name = name;
        Sequence = sequence;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed { get; private set; }
    public bool SurvivesSceneLoad { get; private set; }

    /// <summary>Creation order, used to break ties deterministically.</summary>
    public long Sequence { get; }

    public GameObject? Parent => Transform.Parent?.GameObject;
    public IReadOnlyList<Component> Components => components;

    public IEnumerable<GameObject> Children => Transform.Children.Select(c => c.GameObject);

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown in the hierarchy: shown itself and every ancestor shown.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
            {
                return false;
            }

            for (GameObject? o = this; o is not null; o = o.Parent)
            {
                if (!o.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshActivation();
    }

    public void SetParent(GameObject? parent, bool keepWorld = true) =>
        Transform.SetParent(parent?.Transform, keepWorld);

    /// <summary>Marks this root object to stay when another scene is loaded.</summary>
    public void DontDestroyOnLoad()
    {
        if (Parent is not null)
        {
            SetParent(null);
        }

        SurvivesSceneLoad = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this, World.NextSequence());
        components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T match)
            {
                return match;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            T? found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (Transform child in Transform.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            GameObject? deeper = child.GameObject.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>Destroys this object, its components and all its children.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (Transform child in Transform.Children.ToArray())
        {
            child.GameObject.Destroy();
        }

        bool wasActive = ActiveInHierarchy;
        foreach (Component c in components)
        {
            c.StopAllRoutines();
            if (wasActive && c.Enabled && c.Awoken)
            {
                c.InvokeDisable();
            }

            c.InvokeDestroy();
        }
        IsDestroyed = true;
        Transform.Parent?.DetachChild(Transform);
        World.ObjectDestroyed(this);
    }

    internal void ParentChanged() => RefreshActivation();

    /// <summary>Runs the creation, enable and disable steps that a change of shown state calls for, through the subtree.</summary>
    internal void RefreshActivation()
    {
        if (IsDestroyed)
        {
            return;
        }

        bool now = ActiveInHierarchy;
        if (now != lastActiveInHierarchy && Activated)
        {
            lastActiveInHierarchy = now;
            // By index over the components there now (a callback may add more): showing and
            // hiding objects happens in play and must make nothing.
            int count = components.Count;
            for (int i = 0; i < count && i < components.Count; i++)
            {
                Component c = components[i];
                if (now)
                {
                    c.EnsureAwake();
                    if (c.Enabled)
                    {
                        c.InvokeEnable();
                    }
                }
                else
                {
                    c.StopAllRoutines();
                    if (c.Enabled && c.Awoken)
                    {
                        c.InvokeDisable();
                    }
                }
            }
        }
        IReadOnlyList<Transform> children = Transform.Children;
        int childCount = children.Count;
        for (int i = 0; i < childCount && i < children.Count; i++)
        {
            children[i].GameObject.RefreshActivation();
        }
    }

    /// <summary>False while its scene is still being built: creation steps wait for the whole scene.</summary>
    internal bool Activated { get; set; }

    internal void MarkActivationBaseline(bool active) => lastActiveInHierarchy = active;

    public override string ToString() => Name;
}
