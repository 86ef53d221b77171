/*
 * Holds one object's name, tag, layer, transform and components, and works out whether it counts
 * as active. Runtime.CreateObject constructs it and then parents it or calls RefreshActive, which
 * first turns it active. SetActive, a parent change and removal all end in RefreshActive, which
 * passes the result on to the components and then down the hierarchy. Removal has two stages:
 * Runtime.Destroy sets IsDestroyed at once, and the end of the frame sets Removed, after which the
 * object can't become active again.
 */
using System.Numerics;

namespace Nerith.Engine.Core;

/// <summary>A named object in the scene hierarchy carrying a transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new(4);
    bool activeSelf = true;
    int layer;

    /// <summary>
    /// ActiveInHierarchy is still false here; the creator must trigger RefreshActive, directly or
    /// through SetParent, before the object counts as active.
    /// </summary>
    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    /// <summary>
    /// This is the live list behind a read-only view, so its count can change while a caller walks
    /// it.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            // An unchanged layer returns before the watcher is told, so repeated assignments cost
            // it nothing.
            if (layer == value) return;
            layer = value;
            Transform.Watcher?.PlacementChanged();
        }
    }

    /// <summary>Kept when another scene loads.</summary>
    public bool Persistent { get; private set; }

    /// <summary>Removal has been requested; the object goes at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Gone from the scene: removal has been carried out.</summary>
    public bool Removed { get; internal set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void MarkPersistent()
    {
        // The object becomes a root first because Runtime.ClearScene tests Persistent on roots
        // only; left under an ordinary parent, it would be removed along with that parent.
        Transform.SetParent(null);
        Persistent = true;
    }

    /// <summary>
    /// Changes only the object's own switch. Under an inactive parent the switch is remembered, but
    /// ActiveInHierarchy stays false until the parent becomes active too.
    /// </summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    /// <summary>Recomputes the active-in-hierarchy flag here and below, raising enable/disable steps.</summary>
    internal void RefreshActive()
    {
        // A root has no parent to hold it back, hence true. An object with activeSelf true under
        // an inactive parent gives true && false, so it is inactive.
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = activeSelf && parentActive && !Removed;
        if (now != ActiveInHierarchy)
        {
            // The flag is stored before the components and children are refreshed, because the
            // children compute their own state from it.
            ActiveInHierarchy = now;
            for (int i = 0; i < components.Count; i++) components[i].RefreshState();
            if (!now) Runtime.StopRoutinesOf(this);
        }
        // Children are visited even when this flag did not change; each compares its own result
        // and raises steps only on a difference.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'");
        component.Attach(this);
        components.Add(component);
        // The component is attached and listed before its state is refreshed, so lookups made from
        // its first steps already find it.
        component.RefreshState();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins. A component passed to Runtime.Destroy is
        // still found until the end of the frame, when its IsDestroyed is set.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The component, or a clear error naming the object: for references a scene must provide.</summary>
    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>
    /// Matches are appended and the list is not cleared, which lets GetComponentsInChildren gather
    /// a whole subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since nothing below it can be
        // active either. Otherwise the search is depth first, with the object itself before its
        // children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The walk starts at this object and ignores the active state, unlike the search through
        // children.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls the parameterless method of that name on every component that has one.</summary>
    public void SendMessage(string methodName)
    {
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsDestroyed) MessageTable.Find(c.GetType(), methodName)?.Invoke(c);
        }
    }

    /// <summary>A new object parented under this one, at local position zero.</summary>
    public SceneObject CreateChild(string name) => Runtime.CreateObject(name, Transform);

    public SceneObject CreateChild(string name, Vector3 localPosition)
    {
        SceneObject child = CreateChild(name);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Only takes the component off the list; Runtime.RemoveComponentNow disables it and raises its
    /// destroy step beforehand.
    /// </summary>
    internal void RemoveComponent(Component component) => components.Remove(component);

    public override string ToString() => Name;
}
