namespace Nerith.Engine.Storage;

/// <summary>One stored preference: an integer, or a float kept as its bits so it comes back exactly.</summary>
internal readonly record struct PreferenceValue(bool IsFloat, int Bits)
{
    public static PreferenceValue OfInt(int value) => new(false, value);
    public static PreferenceValue OfFloat(float value) => new(true, BitConverter.SingleToInt32Bits(value));

    public float Float => BitConverter.Int32BitsToSingle(Bits);
}
