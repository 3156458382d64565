namespace Platform.Rendering;

/// <summary>One-dimensional gradient (Perlin) noise, smooth and seedable, in about −1..1.</summary>
internal static class CameraShakeNoise
{
    public static float Sample(float x, uint seed)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float f = x - fl;
        float g0 = Gradient(i, seed), g1 = Gradient(i + 1, seed);
        float v0 = g0 * f, v1 = g1 * (f - 1f);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        // The raw value peaks at ±0.5 (gradients ±1 halfway between lattice points).
        return (v0 + (v1 - v0) * u) * 2f;
    }

    private static float Gradient(int i, uint seed)
    {
        uint h = (uint)i * 0x9E3779B1u ^ seed;
        h ^= h >> 16; h *= 0x85EBCA6Bu;
        h ^= h >> 13; h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h / (float)uint.MaxValue * 2f - 1f;
    }
}
