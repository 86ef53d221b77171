using System.Globalization;
using System.Numerics;
using System.Text;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;
using Nerith.Game.Bike;
using Nerith.Game.Enemies;
using Nerith.Game.Items;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Hud;

/// <summary>
/// Keeps a session in memory for its summary: a sample every <see cref="Interval"/> game seconds and
/// running totals. When the buffer is full every other sample goes and the interval doubles, so hours
/// of play fit the same few hundred kilobytes. The log is written to the data folder when it ends.
/// </summary>
public sealed class SessionLog : Behaviour
{
    public const int Capacity = 4096;
    public const float FirstInterval = 0.5f;
    public const string FolderName = "sessions";
    public const int KeptFiles = 20;
    /// <summary>A step farther than this in one frame is a placement (parking, a respawn), not travel.</summary>
    const float MaxTravelPerFrame = 40f;
    /// <summary>
    /// How much faster than the bike's own speed (0 on foot) anyone moves, in m/s: falling, walking.
    /// A step beyond that in a frame is a placement too (a return to base, the lift-off's, a shift of the
    /// world), however short.
    /// </summary>
    public const float SpeedSlack = 60f;

    readonly SessionSample[] samples = new SessionSample[Capacity];
    float sinceSample = float.MaxValue;
    Vector3 lastPosition;
    bool hasLastPosition;
    int lastCrystals, lastResources, shotDownAtStart = -1;
    bool finished, countsStarted;

    public Transform? mapFrame;
    public PlayerManager? player;
    public BikePlayer? bike;
    public ShieldManager? shields;
    public InventoryManager? inventory;
    public EnemyManager? enemies;
    /// <summary>The ground the summary draws the route on; none gives a plain plot.</summary>
    public ITopView? topView;
    public CheckZone? playerZone, bikeZone;

    public int Count { get; private set; }
    public float Interval { get; private set; } = FirstInterval;
    public float Duration { get; private set; }
    public float Distance { get; private set; }
    public float TopSpeed { get; private set; }
    public int CrystalsCollected { get; private set; }
    public int ResourcesCollected { get; private set; }
    public int DronesDestroyed { get; private set; }

    public SessionTotals Totals => new(Duration, Distance, TopSpeed, CrystalsCollected, ResourcesCollected, DronesDestroyed);

    public ReadOnlySpan<SessionSample> Samples => samples.AsSpan(0, Count);

    /// <summary>The log of the session that ended last in this process (for the summary after the world is gone).</summary>
    public static SessionLog? LastEnded { get; private set; }

    public static void ResetLastEnded() => LastEnded = null;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Duration += dt;
        bool riding = player != null && player.curPlayerState == PlayerManager.PlayerState.Mounted;
        Vector3 at = MapPosition(riding);
        if (hasLastPosition)
        {
            float step = Vector3.Distance(at, lastPosition);
            float ownSpeed = riding && bike != null ? bike.currentSpeed : 0f;
            if (step < MathF.Min(MaxTravelPerFrame, (ownSpeed + SpeedSlack) * dt)) Distance += step;
        }
        lastPosition = at;
        hasLastPosition = true;
        if (riding && bike != null && bike.currentSpeed > TopSpeed) TopSpeed = bike.currentSpeed;

        sinceSample += dt;
        if (sinceSample < Interval) return;
        sinceSample = 0f;
        CountCollections();
        CountDrones();
        Add(new SessionSample(Duration, at.X, at.Z, riding,
            shields?.curPlayerShield ?? 0f, shields?.curBikeShield ?? 0f,
            inventory?.CheckItemAmount(ItemName.Energy) ?? 0,
            (byte)Math.Clamp((riding ? bikeZone : playerZone)?.Zone ?? 0, 0, 255)));
    }

    Vector3 MapPosition(bool riding)
    {
        Transform? who = riding && bike != null ? bike.Transform : player?.Transform;
        if (who == null) return Vector3.Zero;
        return mapFrame != null ? mapFrame.InverseTransformPoint(who.Position) : who.Position;
    }

    /// <summary>Adds a sample, halving the kept ones first when the buffer is full.</summary>
    public void Add(SessionSample sample)
    {
        if (Count == Capacity)
        {
            int kept = 0;
            for (int i = 0; i < Count; i += 2) samples[kept++] = samples[i];
            Count = kept;
            Interval *= 2f;
        }
        samples[Count++] = sample;
    }

    void CountCollections()
    {
        if (inventory == null) return;
        int crystals = inventory.CheckItemAmount(ItemName.EnergyCrystal);
        int resources = ResourcesHeld();
        // What the player brought into the session is not collected in it.
        if (!countsStarted) (lastCrystals, lastResources, countsStarted) = (crystals, resources, true);
        if (crystals > lastCrystals) CrystalsCollected += crystals - lastCrystals;
        lastCrystals = crystals;
        if (resources > lastResources) ResourcesCollected += resources - lastResources;
        lastResources = resources;
    }

    int ResourcesHeld()
    {
        int total = 0;
        var items = inventory!.savedItems;
        for (int i = 0; i < items.Count; i++)
            if (items[i].itemData.itemType == ItemType.Resource && items[i].itemData.itemName is not (ItemName.EnergyCrystal or ItemName.Energy)) total += items[i].amount;
        return total;
    }

    // A drone shot down is gone by the end of its frame, so the spawner counts them, not the sampler.
    void CountDrones()
    {
        if (enemies == null) return;
        if (shotDownAtStart < 0) shotDownAtStart = enemies.ShotDown;
        DronesDestroyed = enemies.ShotDown - shotDownAtStart;
    }

    protected override void OnDestroy() => Finish();

    /// <summary>Ends the session: it becomes <see cref="LastEnded"/> and is written to the data folder, once.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        LastEnded = this;
        if (Count == 0 || Runtime.Options.DataFolder is not string folder) return;
        string sessions = Path.Combine(folder, FolderName);
        try
        {
            Directory.CreateDirectory(sessions);
            string path = Path.Combine(sessions, $"session-{NextNumber(sessions):D4}.csv");
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(ToCsv()));
            RemoveOld(sessions);
            Log.Info($"Session log saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The session log could not be saved in {sessions}: {e.Message}");
        }
    }

    /// <summary>Totals first, as comment lines, then one line per sample.</summary>
    public string ToCsv()
    {
        var text = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        text.Append(c, $"# duration {Duration:0.##} s, distance {Distance:0.#} m, top speed {TopSpeed:0.#}, crystals {CrystalsCollected}, resources {ResourcesCollected}, drones {DronesDestroyed}\n");
        text.Append("time,x,z,riding,player_shield,bike_shield,energy,zone\n");
        foreach (SessionSample s in Samples)
            text.Append(c, $"{s.Time:0.##},{s.X:0.##},{s.Z:0.##},{(s.Riding ? 1 : 0)},{s.PlayerShield:0.##},{s.BikeShield:0.##},{s.Energy:0.##},{s.Zone}\n");
        return text.ToString();
    }

    static int NextNumber(string folder)
    {
        int highest = 0;
        foreach (string path in Directory.GetFiles(folder, "session-*.csv"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(path)["session-".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                highest = Math.Max(highest, n);
        return highest + 1;
    }

    static void RemoveOld(string folder)
    {
        string[] files = Directory.GetFiles(folder, "session-*.csv");
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - KeptFiles; i++) File.Delete(files[i]);
    }
}
