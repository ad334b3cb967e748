/*
 * Reports haptics as supported and keeps each triggered type as an int in call order, so Count can
 * tally one type by its cast value.
 */
using ZVHaptics.Haptics;

namespace Chiselwork.Game.Tests.Fakes;

/// <summary>Records the haptic pulses the game asks for.</summary>
internal sealed class RecordingHaptics : HapticsBase
{
    public readonly List<int> Pulses = new();
    public override bool IsSupported() => true;
    public override void Trigger(int type) => Pulses.Add(type);
    public int Count(HapticsManager.HapticType type) { int n = 0; foreach (var p in Pulses) if (p == (int)type) n++; return n; }
}
