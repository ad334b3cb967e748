/*
 * Checks that chisel sounds cycle through channels 3 to 10 and rock sounds through 11 to 18, each
 * with its own position. The positions are static on ShatterChunk, and a new TestHost sets them
 * back, so each test starts by creating one.
 */
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Gameplay;

public class ChannelRotationTests
{
    [Fact]
    public void Chisel_and_rock_sounds_rotate_through_their_own_channels()
    {
        using var host = TestHost.Create();
        var chisel = new int[10];
        var rocks = new int[10];
        for (int i = 0; i < 10; i++)
        {
            chisel[i] = ShatterChunk.NextChiselChannel();
            // The first three rounds take no rock channel, so those entries keep their 0.
            if (i < 3) continue;
            rocks[i] = ShatterChunk.NextRockChannel();
        }
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8, 9, 10, 3, 4 }, chisel);
        // The rock rotation is independent of the chisel one: it starts at 11 whenever its first sound comes.
        Assert.Equal(new[] { 0, 0, 0, 11, 12, 13, 14, 15, 16, 17 }, rocks);
        // The loop took seven rock channels, 11 to 17. The eighth is 18 and the ninth wraps to 11.
        Assert.Equal(18, ShatterChunk.NextRockChannel());
        Assert.Equal(11, ShatterChunk.NextRockChannel());
    }

    [Fact]
    public void A_new_run_starts_both_rotations_again()
    {
        using (TestHost.Create())
        {
            ShatterChunk.NextChiselChannel();
            ShatterChunk.NextRockChannel();
        }
        using var host = TestHost.Create();
        Assert.Equal(3, ShatterChunk.NextChiselChannel());
        Assert.Equal(11, ShatterChunk.NextRockChannel());
    }
}
