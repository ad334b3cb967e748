using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Chiselwork.Game.Tests.Fakes;
using ZVCore;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.Gameplay;

/// <summary>The real first scene, headless, driven by a test's own finger.</summary>
internal sealed class PlayRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly RecordingHaptics Haptics = new();
    public Vector2 Pointer;

    public PlayRig() : this(null) { }

    /// <summary>The first scene on a screen of the given size (the host's default without one).</summary>
    public PlayRig(Vector2? screen)
    {
        Host = TestHost.Create();
        if (screen is Vector2 size) Display.SetSize((int)size.X, (int)size.Y);
        PlatformServices.CreateHaptics = () => Haptics;
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        Host.Frame();
        Pointer = new Vector2(Display.width * 0.5f, Display.height * 0.5f);
    }

    public void Dispose() => Host.Dispose();

    public Screen? Current => ScreenManager.Instance.GetCurrentScreen();
    public LevelManager Levels => LevelManager.Instance;
    public ChunkParent Wall => Levels.ActiveLevel!.m_wallChunk!;
    public PlayerController Player => EngineObject.FindFirstObjectByType<PlayerController>()!;

    public void Hold(Vector2? at = null)
    {
        if (at is Vector2 p) Pointer = p;
        Input.Feed.Pointer(Pointer, true);
        Host.Frame();
    }

    public void Drag(Vector2 to, int frames = 1)
    {
        Pointer = to;
        Input.Feed.Pointer(Pointer, true);
        Host.RunFrames(frames);
    }

    public void Release()
    {
        Input.Feed.Pointer(Pointer, false);
        Host.Frame();
    }

    public void Tap(Vector2? at = null)
    {
        Hold(at);
        Release();
    }

    /// <summary>From the start screen into the chisel stage: a held finger.</summary>
    public void StartLevel()
    {
        Host.RunFrames(2);
        Hold();
        Host.RunFrames(2);
        Assert.IsType<GameScreen>(Current);
    }

    /// <summary>Takes pieces off the count as the chisel would, chunk by chunk, and lets a frame recount.</summary>
    public void RemovePieces(int count)
    {
        foreach (var chunk in Wall.AllChunks)
        {
            while (count > 0 && chunk.IsAlive && chunk.m_shatterPiecesLeft > 0)
            {
                chunk.m_shatterChunks[chunk.m_shatterPiecesLeft - 1].HitByTool(true, false);
                count--;
            }
        }
        Host.Frame();
    }

    /// <summary>The number of pieces whose removal brings the fraction to at least <paramref name="fraction"/>.</summary>
    public int PiecesFor(float fraction) =>
        (int)MathF.Ceiling(fraction * Levels.ActiveLevel!.MinCompletionPercent * Wall.m_totalChunks);

    public void ForceHammerStage()
    {
        Input.Feed.Key(KeyCode.L, true);
        Host.Frame();
        Input.Feed.Key(KeyCode.L, false);
        Host.Frame();
    }
}
