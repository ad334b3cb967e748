/*
 * Lets an AutoPlayer play the first scene for 6000 frames and gathers a text report: regular
 * samples of the game's state, a tally of the pieces still unbroken, and the log entries other
 * than Info. The report reaches the test output as the message of Assert.Fail.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVUserInterface;
namespace Chiselwork.Game.Tests.Gameplay;
public class DiagTests
{
    [Fact]
    public void Diag()
    {
        using var host = TestHost.Create();
        GameContent.Register();
        SceneManager.LoadScene(GameContent.FirstScene);
        var log = TestHost.CaptureLog();
        new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 6000; i++)
        {
            host.Frame();
            // Samples frames 0, 400 and so on up to 5600, fifteen in all. A missing screen, player
            // or level leaves its value blank.
            if (i % 400 == 0)
            {
                var pc = EngineObject.FindFirstObjectByType<PlayerController>();
                var lm = LevelManager.Instance;
                sb.Append($"f{i} scr={ScreenManager.Instance.GetCurrentScreen()?.GetType().Name} ptr={Input.pointerPosition} held={Input.pointerHeld} chisel={pc?.m_chisel?.transform.position} act={pc?.m_chisel?.sceneObject.activeInHierarchy} can={pc?.m_canUpdate} frac={lm.ActiveLevel?.m_wallChunk?.m_percentComplete} tot={lm.ActiveLevel?.m_wallChunk?.m_totalChunks}\n");
            }
        }
        var wall = LevelManager.Instance.ActiveLevel!.m_wallChunk!;
        var counts = new SortedDictionary<string, int>();
        foreach (var c in wall.AllChunks)
        {
            // Skips chunks that are gone or have no pieces left before looking at single pieces.
            if (!c.IsAlive || c.m_shatterPiecesLeft == 0) continue;
            foreach (var p in c.m_shatterChunks)
            {
                if (!p.IsAlive || p.m_isBroken) continue;
                var w = p.transform.position;
                // Groups pieces by depth in half units and height in whole ones: z 1.3 doubles to
                // 2.6, rounds to 3 and gives z1.5. The keys are sorted as text.
                string k = $"z{MathF.Round(w.Z * 2) / 2} y{MathF.Round(w.Y)}";
                counts[k] = counts.GetValueOrDefault(k) + 1;
            }
        }
        foreach (var kv in counts) sb.Append($"{kv.Key}:{kv.Value} ");
        sb.Append('\n');
        sb.Append(string.Join(" | ", log.FindAll(l => l.level != LogLevel.Info).ConvertAll(l => l.text.Split('\n')[0])));
        Assert.Fail(sb.ToString());
    }
}
