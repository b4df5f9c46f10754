using System.Numerics;
using System.Security.Cryptography;

namespace BauCua.Engine;

/// <summary>
/// The xoshiro256** generator of Blackman and Vigna: 256 bits of state, fast, and good enough for
/// any statistical test a dice game can be put to. A 64-bit seed is spread over the state with
/// SplitMix64, as its authors advise, so nearby seeds give unrelated sequences.
/// </summary>
public sealed class Xoshiro256StarStar
{
    private ulong s0, s1, s2, s3;

    public Xoshiro256StarStar(ulong seed)
    {
        s0 = SplitMix64(ref seed);
        s1 = SplitMix64(ref seed);
        s2 = SplitMix64(ref seed);
        s3 = SplitMix64(ref seed);
    }

    /// <summary>A generator that starts from the given state, which must not be all zero.</summary>
    public Xoshiro256StarStar(ulong s0, ulong s1, ulong s2, ulong s3)
    {
        if ((s0 | s1 | s2 | s3) == 0)
            throw new ArgumentException("the all-zero state only ever gives zeros");
        (this.s0, this.s1, this.s2, this.s3) = (s0, s1, s2, s3);
    }

    /// <summary>A generator seeded from the system's entropy, different every run.</summary>
    public static Xoshiro256StarStar Unseeded()
    {
        Span<ulong> state = stackalloc ulong[4];
        do
            RandomNumberGenerator.Fill(System.Runtime.InteropServices.MemoryMarshal.AsBytes(state));
        while ((state[0] | state[1] | state[2] | state[3]) == 0);
        return new Xoshiro256StarStar(state[0], state[1], state[2], state[3]);
    }

    public ulong NextUInt64()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 45);
        return result;
    }

    /// <summary>
    /// A uniform integer in [0, <paramref name="bound"/>), without the bias of a plain modulo:
    /// Lemire's multiply-and-shift, redrawing the rare values that would favour the low results.
    /// </summary>
    public uint NextBelow(uint bound)
    {
        var product = (ulong)(uint)(NextUInt64() >> 32) * bound;
        if ((uint)product < bound)
        {
            var threshold = (0u - bound) % bound;
            while ((uint)product < threshold)
                product = (ulong)(uint)(NextUInt64() >> 32) * bound;
        }
        return (uint)(product >> 32);
    }

    private static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}
