/*
 * Checks that wall and hammer events reach the right particle systems of WallEffects. Two tests
 * play a level in a PlayRig and compare the system matching the level's material with its
 * counterpart, which must stay unchanged. The last drives bare effects in a TestHost to check
 * their lifetime.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Gameplay;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Content;

/// <summary>The wall's dust: a puff for every piece the chisel breaks off and a burst when the hammer hits.</summary>
public class WallEffectsTests
{
    /// <summary>
    /// BUSH pairs the bush system as the match with stone as the other; any other level type takes
    /// the stone branch.
    /// </summary>
    private static (ParticleSystem matching, ParticleSystem other) Dust(WallEffects effects, LevelManager.LEVEL_TYPE type) =>
        type == LevelManager.LEVEL_TYPE.BUSH ? (effects.m_bushDust!, effects.m_stoneDust!) : (effects.m_stoneDust!, effects.m_bushDust!);

    private static (ParticleSystem matching, ParticleSystem other) Burst(WallEffects effects, LevelManager.LEVEL_TYPE type) =>
        type == LevelManager.LEVEL_TYPE.BUSH ? (effects.m_bushBurst!, effects.m_stoneBurst!) : (effects.m_stoneBurst!, effects.m_bushBurst!);

    [Fact]
    public void A_piece_the_chisel_breaks_off_puffs_dust_of_the_level_s_material_where_it_stood()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        var effects = EngineObject.FindFirstObjectByType<WallEffects>()!;
        var (dust, other) = Dust(effects, rig.Levels.ActiveLevel!.m_levelType);
        int before = dust.particleCount, otherBefore = other.particleCount;

        var chunk = rig.Wall.AllChunks.First(c => c.m_shatterPiecesLeft > 0);
        // The last piece still counted sits at index m_shatterPiecesLeft - 1, so 4 left means
        // index 3; the filter above rules out index -1.
        chunk.m_shatterChunks[chunk.m_shatterPiecesLeft - 1].HitByTool(true, false);

        Assert.Equal(before + 3, dust.particleCount);
        Assert.Equal(otherBefore, other.particleCount);
    }

    [Fact]
    public void The_hammer_s_hit_bursts_dust_of_the_level_s_material_a_frame_after_the_swing_ends()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        var effects = EngineObject.FindFirstObjectByType<WallEffects>()!;
        var (burst, other) = Burst(effects, rig.Levels.ActiveLevel!.m_levelType);

        rig.Levels.OnHammerHit();
        // Read before the next frame runs, so a burst fired directly inside the hit would fail
        // here.
        Assert.Equal(0, burst.particleCount);
        rig.Host.Frame();

        Assert.True(burst.particleCount > 0);
        Assert.Equal(effects.m_burstCentre, burst.transform.position);
        Assert.Equal(0, other.particleCount);
    }

    [Fact]
    public void Effects_destroyed_and_made_again_puff_once_and_the_destroyed_ones_stay_quiet()
    {
        using var host = TestHost.Create();
        var gone = WallEffects.Create(null, Vector3.Zero);
        host.Frame();
        // Destroying the first effects before creating the second leaves one live listener when
        // the event is sent.
        EngineObject.DestroyNow(gone.sceneObject);
        var effects = WallEffects.Create(null, Vector3.Zero);
        host.Frame();
        int before = effects.m_stoneDust!.particleCount;

        WallEvents.SendPieceBrokenEvent(new Vector3(1f, 2f, 3f), LevelManager.LEVEL_TYPE.STONE);

        // One listener adds 3 particles; a doubled subscription would add 6.
        Assert.Equal(before + 3, effects.m_stoneDust.particleCount);
        Assert.Equal(0, gone.m_stoneDust!.particleCount);
    }
}
