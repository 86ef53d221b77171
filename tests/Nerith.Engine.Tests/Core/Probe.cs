/*
 * Gives tests a record of lifecycle steps: each override passes through Note, which appends
 * "id.step", such as "p.create", to the list in Journal.
 */
using System.Collections;
using Nerith.Engine.Core;

namespace Nerith.Engine.Tests.Core;

/// <summary>A behaviour that writes every step it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Assign a common list before attaching the probe, or within the same build, or early entries
    /// stay behind in this default one.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Id { get; set; } = "p";
    public Func<IEnumerator>? RoutineOnStart { get; set; }

    void Note(string step) => Journal.Add($"{Id}.{step}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    protected internal override void Start()
    {
        Note("start");
        if (RoutineOnStart != null) StartRoutine(RoutineOnStart());
    }
    protected internal override void Update() => Note("update");
    protected internal override void LateUpdate() => Note("late");

    /// <summary>
    /// Not a lifecycle step: tests reach it by name through SendMessage.
    /// </summary>
    public void Ping() => Note("ping");
}
