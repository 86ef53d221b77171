using System.Collections;

namespace Nerith.Engine.Core;

/// <summary>
/// A component with per-frame steps. The loop calls, each frame: <see cref="Start"/> once before the first
/// <see cref="Update"/>, then <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="OnGui"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal int liveIndex = -1;
    internal bool started;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGui() { }

    /// <summary>A trigger volume on this object or the other one was entered.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>A collider of this object touched another one.</summary>
    protected internal virtual void OnContact(Physics.Contact contact) { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>A camera on this object is about to draw, and has just drawn.</summary>
    protected internal virtual void OnPreRender() { }
    protected internal virtual void OnPostRender() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Starts a resumable routine; it stops when the object is deactivated or removed.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => Runtime.Routines.Start(this, routine, name);

    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopRoutine(string name) => Runtime.Routines.Stop(this, name);
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Invocations.Add(this, methodName, delay, 0f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Runtime.Invocations.Add(this, methodName, delay, MathF.Max(rate, 1e-4f));

    public void CancelInvoke() => Runtime.Invocations.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Invocations.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Invocations.IsPending(this, methodName);
}
