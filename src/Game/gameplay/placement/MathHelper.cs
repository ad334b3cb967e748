namespace ZVCore.Extensions
{
    /// <summary>Range mapping and integer powers for placement code.</summary>
    public static class MathHelper
    {
        /// <summary>(value − inMin) × (outMax − outMin) ÷ (inMax − inMin) + outMin, in single precision.</summary>
        public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
            (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

        /// <summary>Like <see cref="MapFloatUnclamped"/>, then held inside [outMin, outMax].</summary>
        public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
        {
            float mapped = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
            if (mapped < outMin) return outMin;
            if (mapped > outMax) return outMax;
            return mapped;
        }

        /// <summary>A to the power n with two's-complement wrap-around; n = 0 gives 1.</summary>
        public static long LongPower(long A, ulong n)
        {
            long result = 1;
            // Square-and-multiply gives the same wrapped product as n multiplications, without n steps.
            long b = A;
            while (n > 0)
            {
                if ((n & 1) != 0) result = unchecked(result * b);
                b = unchecked(b * b);
                n >>= 1;
            }
            return result;
        }
    }
}
