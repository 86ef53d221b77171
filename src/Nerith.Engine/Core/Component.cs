using System.Diagnostics.CodeAnalysis;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Core;

/// <summary>
/// Something attached to a scene object. A component is live while it is enabled and its object is
/// active in the hierarchy; the creation step runs the first time the object is active.
/// </summary>
// Messages and invocations call a component's methods by name, and the scene's wiring check reads its public
// fields by name: a trimmed build keeps both for every component.
[DynamicallyAccessedMembers(MessageTable.Methods | DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class Component
{
    bool enabled = true;
    SceneObject? owner;

    public SceneObject SceneObject => owner!;
    public Transform Transform => owner!.Transform;
    public Runtime Runtime => owner!.Runtime;
    public string Name => owner!.Name;
    public string Tag => owner!.Tag;

    public bool Created { get; private set; }

    /// <summary>Enabled and on an active object: the state in which a component takes part in the frame.</summary>
    public bool IsLive { get; private set; }

    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshState();
        }
    }

    /// <summary>Shortcuts to the runtime's services.</summary>
    protected Clock Time => Runtime.Time;
    protected RandomSource Random => Runtime.Random;

    internal void Attach(SceneObject obj) => owner = obj;

    internal void RefreshState()
    {
        if (IsDestroyed || owner == null) return;
        if (!Created && owner.ActiveInHierarchy)
        {
            if (Runtime.DeferLifecycle(this)) return;
            Created = true;
            OnCreate();
        }
        bool live = Created && enabled && owner.ActiveInHierarchy && !IsDestroyed;
        if (live == IsLive) return;
        IsLive = live;
        if (live)
        {
            Runtime.OnComponentLive(this);
            OnEnable();
        }
        else
        {
            OnDisable();
            Runtime.OnComponentDead(this);
        }
    }

    /// <summary>Runs deferred creation once a scene build or template instantiation has finished.</summary>
    internal void RunDeferredLifecycle()
    {
        if (Created || IsDestroyed || owner == null || !owner.ActiveInHierarchy) return;
        Created = true;
        OnCreate();
        RefreshState();
    }

    /// <summary>Once, the first time the object is active (after the whole scene or template is built).</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RaiseDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => owner!.GetComponent<T>();
    public T RequireComponent<T>() where T : class => owner!.RequireComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner!.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner!.GetComponentInParent<T>();

    public void Destroy(SceneObject obj) => Runtime.Destroy(obj);
    public void Destroy(SceneObject obj, float delaySeconds) => Runtime.Destroy(obj, delaySeconds);

    public override string ToString() => $"{GetType().Name} on '{owner?.Name}'";
}
