using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nerith.Engine.Core;

/// <summary>
/// The references a scene's builders set on its components, noted as they are set: the scene's check
/// walks this list, so it always asks for exactly what was wired, and a reference lost since is named
/// with its component and field.
/// </summary>
public sealed class SceneWiring
{
    readonly List<(Component owner, FieldInfo field)> wired = new(64);

    /// <summary>Sets a component's reference and notes it; the field's name comes from the argument itself ("ui.bike" → "bike").</summary>
    public void Set<T>(Component owner, [NotNullIfNotNull(nameof(value))] ref T? field, T? value, [CallerArgumentExpression(nameof(field))] string fieldExpression = "") where T : class
    {
        field = value;
        Note(owner, fieldExpression);
    }

    /// <summary>Notes references a builder filled in some other way, such as out arguments.</summary>
    public void Note(Component owner, params ReadOnlySpan<string> fields)
    {
        foreach (string field in fields) Note(owner, field);
    }

    void Note(Component owner, string field)
    {
        string name = field[(field.LastIndexOf('.') + 1)..].Trim();
        FieldInfo info = owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no public field '{name}' to wire", nameof(field));
        for (int i = 0; i < wired.Count; i++)
            if (ReferenceEquals(wired[i].owner, owner) && wired[i].field == info) return;
        wired.Add((owner, info));
    }

    /// <summary>Adds the name of every noted field of <paramref name="owner"/> that is empty now.</summary>
    public void MissingOn(Component owner, List<string> missing)
    {
        foreach (var (o, field) in wired)
            if (ReferenceEquals(o, owner) && field.GetValue(o) == null) missing.Add(field.Name);
    }

    /// <summary>Adds "Type on 'Object': field" for every noted field that is empty now.</summary>
    public void Missing(List<string> missing)
    {
        foreach (var (owner, field) in wired)
            if (field.GetValue(owner) == null) missing.Add($"{owner.GetType().Name} on '{owner.Name}': {field.Name}");
    }
}
