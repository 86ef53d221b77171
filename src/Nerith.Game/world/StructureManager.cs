using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.World;

/// <summary>Places a few structures at random among the first ten spawn points (its own children) when the level starts.</summary>
public sealed class StructureManager : Behaviour
{
    const int SpawnChoices = 10;

    public Template? structurePrefab;
    public readonly List<Transform> spawnPoints = new(SpawnChoices);
    public readonly List<int> usedIndexes = new(SpawnChoices);
    public int amount = 3;

    protected override void OnCreate()
    {
        spawnPoints.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) spawnPoints.Add(Transform.GetChild(i));
        if (structurePrefab == null)
        {
            Log.Error($"{this}: no structure template set; nothing is placed");
            return;
        }

        // Drawing until a free index turns up would never end with fewer points than structures.
        int choices = Math.Min(SpawnChoices, spawnPoints.Count);
        int count = amount;
        if (spawnPoints.Count < SpawnChoices || amount > SpawnChoices)
        {
            count = Math.Clamp(amount, 0, choices);
            Log.Error($"{this}: {amount} structures among {spawnPoints.Count} spawn points (it needs at least {SpawnChoices} points and at most {SpawnChoices} structures); placing {count}");
        }
        for (int n = 0; n < count; n++)
        {
            int index;
            do index = Random.Range(0, choices);
            while (usedIndexes.Contains(index));
            usedIndexes.Add(index);
            SceneObject structure = Runtime.Instantiate(structurePrefab, spawnPoints[index]);
            structure.Transform.LocalPosition = Vector3.Zero;
            structure.Transform.LocalRotation = Quaternion.Identity;
        }
    }
}
