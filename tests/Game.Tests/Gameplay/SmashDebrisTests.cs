/*
 * Checks which layer wall pieces are on after a chisel hit and after the hammer's smash, and which
 * layers debris collides with. The first test uses a small level built from a template; the second
 * loads the registered game scene and runs a frame before it reads the collision settings.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Gameplay;

public class SmashDebrisTests
{
    [Fact]
    public void The_smash_puts_every_piece_on_the_debris_layer_and_the_chisel_does_not()
    {
        using var rig = new GameRig();
        var manager = GameRig.LevelManager(new[] { GameRig.LevelTemplate("L0", 2, 3) });
        var wall = manager.ActiveLevel!.m_wallChunk!;
        int debris = Layers.NameToLayer(ShatterChunk.DEBRIS_LAYER);
        Assert.True(debris >= 0);

        var chiseled = wall.AllChunks[0].m_shatterChunks[0];
        int before = chiseled.sceneObject.layer;
        // Hit before the smash, because afterwards the whole wall is on the debris layer and the
        // chisel's own effect could not be told apart.
        chiseled.HitByTool(true, false);
        Assert.Equal(before, chiseled.sceneObject.layer);

        wall.HammerHit();
        Assert.All(wall.AllChunks, c => Assert.All(c.m_shatterChunks, p => Assert.Equal(debris, p.sceneObject.layer)));
    }

    [Fact]
    public void In_the_first_scene_debris_passes_through_debris_but_meets_the_sculpture_and_the_wall()
    {
        // The new GUID gives each run its own data folder, so nothing saved by another run is
        // read.
        string dir = Path.Combine(Path.GetTempPath(), "chiselwork-debris-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The host is scoped to the try block, so it is disposed before the finally block
            // deletes the folder it works in.
            using var host = TestHost.Create(dataPath: dir);
            GameContent.Register();
            SceneManager.LoadScene(GameContent.SceneName);
            host.Frame();
            int debris = Layers.NameToLayer(ShatterChunk.DEBRIS_LAYER);
            Assert.True(Physics.GetIgnoreLayerCollision(debris, debris));
            Assert.False(Physics.GetIgnoreLayerCollision(debris, Layers.NameToLayer(LevelTemplates.OBJECT_LAYER)));
            Assert.False(Physics.GetIgnoreLayerCollision(debris, 0));
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which is swallowed
            // so that clean-up cannot fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
