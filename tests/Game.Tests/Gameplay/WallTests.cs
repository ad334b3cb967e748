/*
 * Checks how a wall counts its pieces, when that count starts the hammer stage, and what the
 * smash, polishing and level type do to the level. Most tests get a rig, manager and live wall
 * from Load, take pieces away with Remove, and run frames before reading the result. Progress is
 * the number of pieces gone divided by the share the level requires, so it can pass 1. Tests that
 * need an unusual template alter it before building the manager, because the live level is made
 * from it.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Gameplay;

public class WallTests
{
    /// <summary>
    /// Builds a level of chunks times pieces and returns its live wall. The caller owns the rig and
    /// must dispose of it, which is why the tests wrap it in a using block.
    /// </summary>
    private static (GameRig rig, LevelManager manager, ChunkParent wall) Load(int chunks, int pieces, float minCompletion)
    {
        var rig = new GameRig();
        var manager = GameRig.LevelManager(new[] { GameRig.LevelTemplate("L0", chunks, pieces, minCompletion) });
        return (rig, manager, manager.ActiveLevel!.m_wallChunk!);
    }

    // Removes `count` pieces from the count, chunk by chunk, as the chisel would.
    private static void Remove(ChunkParent wall, int count)
    {
        foreach (var chunk in wall.AllChunks)
        {
            // A chunk emptied here stays alive until the frame ends, so the pieces-left test is
            // what moves the loop on. Removing 10 from chunks of 4 empties two and takes two from
            // the third.
            while (count > 0 && chunk.IsAlive && chunk.m_shatterPiecesLeft > 0)
            {
                // The highest remaining index goes first, so the count of pieces left also names
                // the next piece, as long as they are taken in this order.
                chunk.ShatterPieceHit(chunk.m_shatterPiecesLeft - 1);
                count--;
            }
        }
    }

    [Theory]
    [InlineData(1.0f, 5, 4, 0, 0f)]
    [InlineData(1.0f, 5, 4, 10, 0.5f)]
    [InlineData(1.0f, 5, 4, 20, 1f)]
    [InlineData(0.5f, 5, 4, 10, 1f)]
    [InlineData(0.5f, 5, 4, 20, 2f)]
    [InlineData(0.8f, 10, 4, 40, 1.25f)]
    [InlineData(0.8f, 3, 1, 1, 0.41666666f)]
    public void The_completion_fraction_is_pieces_gone_over_the_required_share(float min, int chunks, int pieces, int removed, float expected)
    {
        var (rig, _, wall) = Load(chunks, pieces, min);
        using (rig)
        {
            Assert.Equal(chunks * pieces, wall.m_totalChunks);
            Remove(wall, removed);
            rig.Host.Frame();
            // For 10 chunks of 4 with a share of 0.8, 40 gone over 32 required gives 1.25; for 3
            // pieces, one gone over 2.4 gives 0.41667.
            Assert.Equal(expected, wall.GetLevelPercent(), 5);
        }
    }

    [Fact]
    public void An_empty_wall_has_no_fraction_and_never_starts_the_hammer_stage()
    {
        var (rig, manager, wall) = Load(0, 4, 1f);
        using (rig)
        {
            rig.Host.RunFrames(5);
            // No pieces over a required share of nothing is 0 / 0, which is NaN for floats.
            // Ordered comparisons with NaN are false, so no threshold counts as reached.
            Assert.True(float.IsNaN(wall.m_percentComplete));
            Assert.False(manager.HasCompletedLevel());
        }
    }

    /// <summary>
    /// The wall has 20 pieces, so a share of 0.5 requires 10: nine are too few, and exactly ten are
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 19, false)]
    [InlineData(1.0f, 20, true)]
    [InlineData(0.5f, 9, false)]
    [InlineData(0.5f, 10, true)]
    public void The_hammer_stage_starts_when_the_required_share_is_gone(float min, int removed, bool started)
    {
        var (rig, manager, wall) = Load(5, 4, min);
        using (rig)
        {
            int raised = 0;
            GameplayEvents.HammerStageStarted += () => raised++;
            Remove(wall, removed);
            // Running more than one frame past the threshold would expose an event raised again on
            // each frame.
            rig.Host.RunFrames(3);
            Assert.Equal(started, manager.HasCompletedLevel());
            Assert.Equal(started ? 1 : 0, raised);
        }
    }

    [Fact]
    public void The_last_piece_of_a_chunk_takes_the_whole_chunk_at_the_end_of_the_frame()
    {
        var (rig, _, wall) = Load(2, 3, 1f);
        using (rig)
        {
            var chunk = wall.AllChunks[0];
            // Kept before the chunk is destroyed, so that its pieces can still be asked afterwards
            // whether they went with it.
            var pieces = chunk.m_shatterChunks;
            chunk.ShatterPieceHit(0);
            chunk.ShatterPieceHit(1);
            // A piece stops colliding as soon as it is hit, although its chunk lives on.
            Assert.False(chunk.m_colliders[0].enabled);
            chunk.ShatterPieceHit(2);
            Assert.True(chunk.IsAlive);
            rig.Host.Frame();
            Assert.False(chunk.IsAlive);
            Assert.All(pieces, p => Assert.False(p.IsAlive));
            // Three of six pieces are gone, and the share is 1, so the fraction is 0.5.
            Assert.Equal(0.5f, wall.GetLevelPercent(), 5);
        }
    }

    [Fact]
    public void Repeated_placements_are_reported_and_still_counted()
    {
        using var rig = new GameRig();
        // Capture starts before the manager is built, because the error is logged while the live
        // wall is being set up.
        var log = TestHost.CaptureLog();
        var template = GameRig.LevelTemplate("L0", 2, 4);
        var wall = template.GetComponent<Level>()!.m_wallChunk!;
        wall.m_chunkPositions[1] = wall.m_chunkPositions[0];
        var manager = GameRig.LevelManager(new[] { template });
        var live = manager.ActiveLevel!.m_wallChunk!;
        Assert.True(live.isInitialised);
        // Two chunks of four still make 8, although both stand in the same place.
        Assert.Equal(8, live.m_totalChunks);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("share the placement"));
    }

    [Fact]
    public void The_smash_takes_the_pieces_off_the_count_two_seconds_after_the_hit()
    {
        var (rig, manager, wall) = Load(3, 4, 1f);
        using (rig)
        {
            Remove(wall, 2);
            rig.Host.Frame();
            float before = wall.GetLevelPercent();
            wall.HammerHit();
            Assert.All(wall.AllChunks, c => Assert.All(c.m_shatterChunks, p => Assert.True(p.m_isBroken)));
            // 1.95 s and then 0.1 s bracket the two seconds. Pieces are marked broken at once, but
            // until the delay ends the fraction stays at 2 of 12.
            rig.Host.RunSeconds(1.95f);
            Assert.Equal(before, wall.GetLevelPercent(), 5);
            rig.Host.RunSeconds(0.1f);
            Assert.All(wall.AllChunks, c => Assert.False(c.IsAlive));
            Assert.Equal(1f, wall.GetLevelPercent(), 5);
        }
    }

    [Fact]
    public void Polishing_raises_smoothness_and_fades_the_shadow()
    {
        var (rig, manager, _) = Load(1, 1, 1f);
        using (rig)
        {
            var level = manager.ActiveLevel!;
            var template = manager.m_levelObjects[0].transform.Find("Models/Model")!.sceneObject.GetComponent<MeshRenderer>()!;
            // Read before polishing, as the reference for showing at the end that the shared
            // material was left alone.
            float templateSmoothness = template.sharedMaterial!.GetFloat("_Smoothness");
            level.PolishModel(0.3f);
            Assert.Equal(0.3f, level.ModelMaterial!.GetFloat("_Smoothness"), 5);
            level.PolishModel(0.5f);
            Assert.Equal(0.5f, level.ModelMaterial!.GetFloat("_Smoothness"), 5);
            Assert.Equal(0.25f, level.ShadowMaterial!.color.a, 5);
            level.PolishModel(1.02f);
            // Smoothness is stored as given even above 1, while the shadow's alpha stops at 0
            // rather than going negative.
            Assert.Equal(1.02f, level.ModelMaterial!.GetFloat("_Smoothness"), 5);
            Assert.Equal(0f, level.ShadowMaterial!.color.a, 5);
            // The renderer's own instance changed, not the shared template material.
            Assert.Equal(templateSmoothness, template.sharedMaterial!.GetFloat("_Smoothness"));
            Assert.NotSame(template.sharedMaterial, level.ModelMaterial);
        }
    }

    [Theory]
    [InlineData(LevelManager.LEVEL_TYPE.BUSH, "Bush")]
    [InlineData(LevelManager.LEVEL_TYPE.STONE, "Template")]
    public void Chunks_take_the_material_of_the_level_type_or_keep_their_own(LevelManager.LEVEL_TYPE type, string expected)
    {
        using var rig = new GameRig();
        var template = GameRig.LevelTemplate("L0", 2, 2);
        template.GetComponent<Level>()!.m_levelType = type;
        var chunk = template.GetComponent<Level>()!.m_wallChunk!.m_chunkTemplate!;
        var renderers = new List<Renderer>();
        foreach (var piece in chunk.m_shatterChunks)
        {
            var r = piece.sceneObject.AddComponent<MeshRenderer>();
            // Two slots per renderer, so a swap that replaced just the first material would be
            // caught.
            r.sharedMaterials = new Material?[] { new Material(ShaderKind.Lit, "Template"), new Material(ShaderKind.Lit, "Template") };
            renderers.Add(r);
        }
        chunk.m_renderers = renderers.ToArray();
        // BUSH is the one type with an entry. STONE finds none, so its chunks keep the material
        // named Template.
        chunk.m_particleTypes = new[] { new ChunkType { type = LevelManager.LEVEL_TYPE.BUSH, material = new Material(ShaderKind.Lit, "Bush") } };
        var manager = GameRig.LevelManager(new[] { template });
        foreach (var live in manager.ActiveLevel!.m_wallChunk!.AllChunks)
        {
            Assert.Equal(type, live.m_chunkType);
            foreach (var r in live.m_renderers)
            {
                Assert.Equal(2, r.materialCount);
                Assert.Equal(expected, r.GetSharedMaterial(0)!.name);
                Assert.Equal(expected, r.GetSharedMaterial(1)!.name);
            }
        }
    }
}
