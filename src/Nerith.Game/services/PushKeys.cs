namespace Nerith.Game.Services;

/// <summary>
/// Child keys that sort in the order they were made: eight characters of milliseconds, then twelve
/// random ones that are counted up instead of redrawn within one millisecond, so keys made in the same
/// frame still differ and keep their order.
/// </summary>
public sealed class PushKeys(Func<long> unixMilliseconds, Random random)
{
    // Ordinal order of these characters is their value order, so keys compare as texts.
    const string Characters = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    const int TimeLength = 8;
    const int RandomLength = 12;
    public const int Length = TimeLength + RandomLength;

    readonly int[] tail = new int[RandomLength];
    readonly object gate = new();
    long lastTime = long.MinValue;

    public PushKeys() : this(static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), Random.Shared) { }

    public string Next()
    {
        lock (gate)
        {
            long now = unixMilliseconds();
            // A clock stepping back must not reorder keys: stay on the last millisecond and count up.
            if (now <= lastTime) CountUp();
            else
            {
                lastTime = now;
                for (int i = 0; i < RandomLength; i++) tail[i] = random.Next(Characters.Length);
            }

            Span<char> key = stackalloc char[Length];
            long time = lastTime;
            for (int i = TimeLength - 1; i >= 0; i--)
            {
                key[i] = Characters[(int)(time % Characters.Length)];
                time /= Characters.Length;
            }
            for (int i = 0; i < RandomLength; i++) key[TimeLength + i] = Characters[tail[i]];
            return new string(key);
        }
    }

    void CountUp()
    {
        int i = RandomLength - 1;
        while (i >= 0 && tail[i] == Characters.Length - 1) tail[i--] = 0;
        if (i >= 0) tail[i]++;
        // Every tail used up within one millisecond: borrow the next one.
        else lastTime++;
    }
}
