using System.Runtime.CompilerServices;

namespace SoundAuthoring.Synth;

/// <summary>Seeded white noise, so that every render of a definition gives the same samples.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed)
    {
        // xorshift must never hold zero; mixing the seed also spreads neighbouring seeds apart.
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0)
        {
            _state = 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
