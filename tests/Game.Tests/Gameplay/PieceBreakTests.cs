/*
 * Hits pieces of the real wall directly through HitByTool and checks the sounds, the push and the
 * turn that follow. Sounds are random, so their number is compared with a statistical range, while
 * the channels they use must follow a strict rotation. The motion tests read the body straight
 * after the hit without running a frame, so gravity has not yet changed the velocity.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVAudio;
using ZVCore;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Gameplay;

// What a breaking piece sounds like and how it flies, on the real first level's wall.
public class PieceBreakTests
{
    /// <summary>
    /// Runs lazily and reads the wall's state as it goes, so callers that hit many pieces copy the
    /// result to a list first.
    /// </summary>
    private static IEnumerable<ShatterChunk> IntactPieces(PlayRig rig)
    {
        foreach (var chunk in rig.Wall.AllChunks)
            foreach (var piece in chunk.m_shatterChunks)
                if (!piece.m_isBroken) yield return piece;
    }

    [Fact]
    public void Chisel_and_rock_sounds_come_now_and_then_each_in_turn_on_its_own_channels()
    {
        using var rig = new PlayRig();
        var audio = Bootstrap.Instance!.AudioManager!;
        var list = audio.AudioSoundList!;
        var chiselClips = new HashSet<AudioClip>();
        var rockClips = new HashSet<AudioClip>();
        foreach (var c in list.ChiselSounds) chiselClips.Add(c.WaitForClip()!);
        foreach (var c in list.RockFall) rockClips.Add(c.WaitForClip()!);

        int hits = 0;
        var chiselChannels = new List<int>();
        var rockChannels = new List<int>();
        foreach (var piece in IntactPieces(rig).ToList())
        {
            // Silences channels 3 to 18 before each hit, so whatever plays afterwards was started
            // by this piece and is not counted twice.
            for (int ch = 3; ch <= 18; ch++) audio.Stop(ch);
            piece.HitByTool(false, false);
            hits++;
            for (int ch = 3; ch <= 18; ch++)
            {
                var source = audio.GetAudioSourceForChannel(ch)!;
                if (!source.isPlaying) continue;
                Assert.False(source.loop);
                if (ch <= 10)
                {
                    Assert.Contains(source.clip!, chiselClips);
                    chiselChannels.Add(ch);
                }
                else
                {
                    Assert.Contains(source.clip!, rockClips);
                    rockChannels.Add(ch);
                }
            }
        }

        // Too few hits would make the ranges below meaningless. At 400 hits, 15 % means 60 chisel
        // sounds with a deviation of about 7.1, so roughly 31 to 89 pass.
        Assert.True(hits >= 400, $"only {hits} pieces");
        // A chisel sound on 15 % of the hits and a falling rock on 5 %: allow four standard deviations.
        Assert.InRange(chiselChannels.Count, Expected(hits, 0.15, out double sc) - 4 * sc, Expected(hits, 0.15, out _) + 4 * sc);
        Assert.InRange(rockChannels.Count, Expected(hits, 0.05, out double sr) - 4 * sr, Expected(hits, 0.05, out _) + 4 * sr);
        // Each kind takes its channels in turn: 3..10 and 11..18.
        for (int i = 0; i < chiselChannels.Count; i++) Assert.Equal(3 + i % 8, chiselChannels[i]);
        // The ninth rock sound (i = 8) is back on channel 11. Hits without a sound must not use up
        // a channel, or the sequence would show gaps.
        for (int i = 0; i < rockChannels.Count; i++) Assert.Equal(11 + i % 8, rockChannels[i]);
    }

    /// <summary>
    /// Mean n * p and standard deviation of a binomial count, treating each hit as an independent
    /// draw.
    /// </summary>
    private static double Expected(int n, double p, out double sigma)
    {
        sigma = Math.Sqrt(n * p * (1 - p));
        return n * p;
    }

    [Fact]
    public void A_piece_hit_with_force_is_pushed_straight_back_and_turned_at_random()
    {
        using var rig = new PlayRig();
        var impulses = new List<float>();
        foreach (var piece in IntactPieces(rig).Take(60).ToList())
        {
            var body = piece.m_rigidBody!;
            var before = body.rotation;
            piece.HitByTool(true, false);
            Assert.False(body.isKinematic);
            var v = body.velocity;
            Assert.True(MathF.Abs(v.X) < 1e-4f && MathF.Abs(v.Y) < 1e-4f && v.Z < 0f, $"velocity {v}");
            // Impulse is mass times change of speed, and the piece starts at rest, so this
            // recovers the push whatever the piece weighs: 0.5 mass at speed 4 gives 2.
            float impulse = -v.Z * body.mass;
            Assert.InRange(impulse, 1f - 1e-3f, 3f + 1e-3f);
            impulses.Add(impulse);
            // The absolute value is needed because q and -q are the same rotation. A dot product
            // of 0.9999 is a turn of about 1.6 degrees, the least that counts.
            Assert.True(MathF.Abs(Quaternion.Dot(before, body.rotation)) < 0.9999f, "the piece was not turned");
        }
        // The allowed range is 2 wide, so 60 pieces must cover more than 60 % of it; a constant
        // push would give 0.
        Assert.True(impulses.Max() - impulses.Min() > 1.2f, "the push does not vary over its range");
    }

    [Fact]
    public void A_piece_hit_without_force_just_drops()
    {
        using var rig = new PlayRig();
        var piece = IntactPieces(rig).First();
        var body = piece.m_rigidBody!;
        var before = body.rotation;
        piece.HitByTool(false, false);
        Assert.False(body.isKinematic);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(before, body.rotation);
    }
}
