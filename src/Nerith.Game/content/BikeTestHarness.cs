using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Input;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.UI;

namespace Nerith.Game.Content;

/// <summary>
/// Drives a bike from the keyboard in the bike test scene and shows what it is doing: W/S or the arrows
/// for throttle and brake, A/D or the arrows to steer, left shift to boost, R back to the start.
/// </summary>
public sealed class BikeTestHarness : Behaviour
{
    /// <summary>How fast a held steering key swings the steer to full, per second.</summary>
    const float SteerRate = 5f;
    const int SpeedLabels = 1000;

    public Bike.Bike? bike;
    public Vector3 startPosition;
    public Text? speedText, boostText, airText, eventText;

    // Every label is made once up front: the read-out changes every frame and must not build strings.
    readonly string[] speedLabels = new string[SpeedLabels];
    readonly string[] boostLabels = new string[101];
    float steer;
    Bike.Bike.BikeLanded? onLanded;
    Action<LogLine>? onLog;

    protected override void OnCreate()
    {
        for (int i = 0; i < SpeedLabels; i++) speedLabels[i] = $"Speed {i}";
        for (int i = 0; i <= 100; i++) boostLabels[i] = $"Boost {i}%";
        onLanded = Landed;
        onLog = Logged;
        Show(eventText, "Last event: none");
    }

    protected override void OnEnable()
    {
        Bike.Bike.BikeLandedEvent += onLanded;
        Log.MessageLogged += onLog;
    }

    protected override void OnDisable()
    {
        Bike.Bike.BikeLandedEvent -= onLanded;
        Log.MessageLogged -= onLog;
    }

    protected override void Update()
    {
        if (bike == null) return;
        InputState input = Runtime.Input;
        bool ahead = input.GetKey(Key.W) || input.GetKey(Key.Up);
        bool back = input.GetKey(Key.S) || input.GetKey(Key.Down);
        float wanted = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f);
        steer = MathX.MoveTowards(steer, wanted, SteerRate * Time.DeltaTime);

        bike.Throttle = ahead ? 1f : 0f;
        bike.Breaks = back ? 1f : 0f;
        bike.Steer = steer;
        bike.Boost = input.GetKey(Key.LeftShift) ? 1f : 0f;

        if (input.GetKeyDown(Key.R)) PutBack(bike);

        Show(speedText, speedLabels[Math.Clamp((int)MathF.Round(bike.currentSpeed), 0, SpeedLabels - 1)]);
        Show(boostText, boostLabels[Math.Clamp((int)MathF.Round(bike.boostEnergy * 100f), 0, 100)]);
        Show(airText, bike.InAir ? "In the air" : "On the ground");
    }

    void PutBack(Bike.Bike target)
    {
        target.SetBikePosRot(startPosition, Vector3.Zero);
        // A bike that fell off the world keeps its fall speed in the body; the pad should be a fresh start.
        if (target.GetComponent<PhysicsBody>() is PhysicsBody body) body.Velocity = Vector3.Zero;
        steer = 0f;
        Show(eventText, "Last event: back at the start");
    }

    void Landed() => Show(eventText, "Last event: landed");

    void Logged(LogLine line)
    {
        if (line.Message.StartsWith("Crashed ", StringComparison.Ordinal) || line.Message.StartsWith("PassThrough ", StringComparison.Ordinal))
            Show(eventText, "Last event: " + line.Message);
    }

    static void Show(Text? text, string value)
    {
        if (text != null && !ReferenceEquals(text.Value, value)) text.Value = value;
    }
}
