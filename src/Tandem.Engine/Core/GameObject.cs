namespace Tandem.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a transform with children, and the behaviours
/// attached to it. Objects are made by <see cref="Scene.CreateObject"/> or by instantiating a
/// <see cref="Template"/>, and ended by <see cref="Scene.Destroy"/>; nothing else owns them.
/// </summary>
public sealed class GameObject
{
    private readonly List<Behaviour> behaviours = new();
    private string tag = "Untagged";
    private bool activeSelf = true;

    internal GameObject(Scene scene, string name, int serial)
    {
        Scene = scene;
        Name = name;
        Serial = serial;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    /// <summary>Creation order within the scene; lookups and updates follow it.</summary>
    internal int Serial { get; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            Scene.Retag(this, tag, value);
            tag = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>True once <see cref="Scene.Destroy"/> has been called on it or on a parent, or its scene has unloaded.</summary>
    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>The behaviours as the list itself, so the engine's own loops over them box no enumerator.</summary>
    internal List<Behaviour> BehaviourList => behaviours;

    public GameEngine Engine => Scene.Engine;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        var now = ActiveInHierarchy;
        if (was != now) Scene.PropagateActivation(this, now);
    }

    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    public T AddComponent<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.GameObject is not null) throw new InvalidOperationException("A behaviour belongs to one object only.");
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        Scene.Register(behaviour);
        return behaviour;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or, depth first, on its children.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        foreach (var b in behaviours)
            if (b is T t) results.Add(t);
        foreach (var child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(results);
    }

    public override string ToString() => Name;
}

/// <summary>Checks that stand for "this reference is gone".</summary>
public static class ObjectLife
{
    public static bool IsAlive(this GameObject? obj) => obj is { IsDestroyed: false };

    public static bool IsAlive(this Behaviour? behaviour) => behaviour is { GameObject.IsDestroyed: false };
}
