using System.Security.Cryptography;

namespace Runaway.Game;

/// <summary>
/// Keeps economy numbers out of plain sight in memory, so a memory scanner cannot find the coin
/// balance by its value. The mask is new in every process; saved values are always plain.
/// A field that holds a masked value must start as <c>EncryptionInt(0)</c>, not 0.
/// </summary>
public static class CQXAntiMemoryHack
{
    static readonly int s_intMask = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue) | 1;
    static readonly int s_floatMask = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue) | 1;

    public static int EncryptionInt(int value) => value ^ s_intMask;
    public static int DecryptionInt(int masked) => masked ^ s_intMask;

    /// <summary>A float is kept as its masked bit pattern, so every value (NaN included) comes back exactly.</summary>
    public static int EncryptionFloat(float value) => BitConverter.SingleToInt32Bits(value) ^ s_floatMask;
    public static float DecryptionFloat(int masked) => BitConverter.Int32BitsToSingle(masked ^ s_floatMask);
}
