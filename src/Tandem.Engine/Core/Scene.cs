using System.Buffers;
using System.Numerics;

namespace Tandem.Engine;

/// <summary>
/// One loaded scene: every object in creation order, the behaviours attached to them, and lookups by
/// tag and by type. A scene is built by its builder in one go; only when the builder returns do the
/// objects wake (Awake, then OnEnable, object by object in creation order).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly Dictionary<string, List<GameObject>> byTag = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<GameObject> building = new();
    private int buildDepth;
    private int serial;

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameEngine Engine { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> Objects => objects;

    internal List<Behaviour> AllBehaviours => behaviours;

    /// <summary>The behaviours each of the frame's walks visits.</summary>
    internal BehaviourCalls Calls { get; } = new();

    public bool IsUnloaded { get; private set; }

    /// <summary>Objects made in this scene so far; with <see cref="DestroyedCount"/> it tells a frame that made and ended nothing.</summary>
    public int CreatedCount => serial;

    /// <summary>Objects ended in this scene so far, children counted one by one.</summary>
    public int DestroyedCount { get; private set; }

    /// <summary>Behaviours that have had their Start here so far: a new object does its setting up in its first frame.</summary>
    public int StartedCount { get; internal set; }

    /// <summary>Creates an object at the top level. Outside a build it is live at once.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name, serial++);
        objects.Add(obj);
        Index(obj, obj.Tag);
        if (parent is not null) obj.Transform.SetParent(parent);
        if (buildDepth > 0) building.Add(obj);
        return obj;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with waking held back, then wakes every object it made, in order.
    /// Scene builders and templates both go through here, so fields can be wired before anything wakes.
    /// </summary>
    public T Build<T>(Func<Scene, T> build)
    {
        buildDepth++;
        T result;
        try
        {
            result = build(this);
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) WakeBuilt();
        return result;
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        var root = Build(scene =>
        {
            var obj = template.Build(scene);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            return obj;
        });
        Engine.Trace.ObjectCreated(template.Path, root);
        return root;
    }

    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.Scene != this) return;
        MarkDestroyed(obj);
        pendingDestroy.Add(obj);
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var obj in list)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy) return obj;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order, appended to <paramref name="results"/>.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var obj in list)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy) results.Add(obj);
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindGameObjectsWithTag(tag, results);
        return results;
    }

    /// <summary>The first <typeparamref name="T"/> on an active object, in creation order, or null.</summary>
    public T? FindFirstOfType<T>() where T : class
    {
        // Walked by object, not by behaviour: components are often added to a parent after its children.
        foreach (var obj in objects)
            if (obj.GetComponent<T>() is { } found && !obj.IsDestroyed && obj.ActiveInHierarchy) return found;
        return null;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var obj in objects)
            if (!obj.IsDestroyed && obj.Name == name) return obj;
        return null;
    }

    internal void Register(Behaviour behaviour)
    {
        behaviours.Add(behaviour);
        Calls.Join(behaviour);
        var obj = behaviour.GameObject;
        if (buildDepth == 0 && !IsUnloaded && obj.ActiveInHierarchy && !obj.IsDestroyed && !building.Contains(obj))
            Wake(behaviour);
    }

    internal void Retag(GameObject obj, string oldTag, string newTag)
    {
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(obj);
        Index(obj, newTag);
    }

    internal void PropagateActivation(GameObject obj, bool active)
    {
        if (buildDepth > 0 && building.Contains(obj)) return;
        foreach (var b in obj.BehaviourList)
        {
            if (obj.IsDestroyed) return;
            if (active)
            {
                Wake(b);
            }
            else if (b.IsLive)
            {
                b.IsLive = false;
                Engine.Guard(b, static x => x.CallOnDisable());
            }
        }
        // The children are walked over a copy, as a child's OnEnable or OnDisable may move children about;
        // the copy is borrowed, so switching a panel on or off allocates nothing.
        var children = obj.Transform.ChildList;
        var count = children.Count;
        if (count == 0) return;
        var copy = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
                if (copy[i].GameObject.ActiveSelf) PropagateActivation(copy[i].GameObject, active);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.IsLive) return;
        b.IsLive = true;
        Engine.Guard(b, static x => x.CallOnEnable());
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.IsLive) return;
        b.IsLive = false;
        Engine.Guard(b, static x => x.CallOnDisable());
    }

    /// <summary>End of frame: destroyed objects leave, innermost calls first (OnDisable, then OnDestroy).</summary>
    internal void FlushDestroyed()
    {
        if (pendingDestroy.Count == 0) return;
        for (var i = 0; i < pendingDestroy.Count; i++) Teardown(pendingDestroy[i]);
        pendingDestroy.Clear();
        objects.RemoveAll(static o => o.IsDestroyed);
        behaviours.RemoveAll(static b => b.GameObject.IsDestroyed);
        Calls.RemoveDestroyed();
    }

    /// <summary>Every object goes, as at a scene change: each gets OnDisable and OnDestroy.</summary>
    internal void Unload()
    {
        foreach (var obj in objects)
            if (obj.Transform.Parent is null && !obj.IsDestroyed)
            {
                MarkDestroyed(obj);
                pendingDestroy.Add(obj);
            }
        FlushDestroyed();
        IsUnloaded = true;
        byTag.Clear();
    }

    private void Teardown(GameObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) Teardown(child.GameObject);
        foreach (var b in obj.Behaviours)
        {
            if (b.IsLive)
            {
                b.IsLive = false;
                Engine.Guard(b, static x => x.CallOnDisable());
            }
            if (b.IsAwake) Engine.Guard(b, static x => x.CallOnDestroy());
        }
        if (byTag.TryGetValue(obj.Tag, out var list)) list.Remove(obj);
        obj.Transform.DetachFromParent();
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        DestroyedCount++;
        foreach (var child in obj.Transform.ChildList) MarkDestroyed(child.GameObject);
    }

    private void WakeBuilt()
    {
        // A builder's objects wake in creation order; objects made while waking wake on their own.
        var batch = building.ToArray();
        building.Clear();
        foreach (var obj in batch)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            foreach (var b in obj.Behaviours.ToArray())
                if (!obj.IsDestroyed) Wake(b);
        }
    }

    private void Wake(Behaviour b)
    {
        if (!b.IsAwake)
        {
            b.IsAwake = true;
            Engine.Guard(b, static x => x.CallAwake());
        }
        if (b.Enabled && !b.IsLive && b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroyed)
        {
            b.IsLive = true;
            Engine.Guard(b, static x => x.CallOnEnable());
        }
    }

    private void Index(GameObject obj, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        // Kept in creation order, so an object tagged late still comes back in its place.
        var at = list.Count;
        while (at > 0 && list[at - 1].Serial > obj.Serial) at--;
        list.Insert(at, obj);
    }
}
