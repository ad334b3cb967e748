using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Gameplay;

/// <summary>The mark that ties the mouse pointer to the tool it steers.</summary>
public class ToolPointerMarkTests
{
    [Fact]
    public void While_the_chisel_is_held_a_ring_marks_the_pointer_and_a_line_runs_to_the_chisel()
    {
        using var rig = new PlayRig(new Vector2(1920, 1080));
        rig.StartLevel();
        // Far to the side: the chisel stops at the edge of its reach, the pointer goes on.
        rig.Drag(new Vector2(1900f, 540f), 5);
        var mark = EngineObject.FindFirstObjectByType<ToolPointerMark>()!;
        var ring = mark.m_ring!;
        var tether = mark.m_tether!;
        Assert.True(ring.enabled);
        Assert.True(tether.enabled);
        var ringCentre = ring.rectTransform!.GetScreenRect().center;
        Assert.True(Vector2.Distance(ringCentre, rig.Pointer) < 2f, $"ring at {ringCentre}, pointer at {rig.Pointer}");

        var chisel = Camera.main!.WorldToScreenPoint(rig.Player.m_chisel!.transform.position);
        var line = tether.rectTransform!.GetScreenRect();
        // The line's box spans from the pointer to the chisel.
        Assert.InRange(chisel.X, line.xMin - 2f, line.xMax + 2f);
        Assert.InRange(rig.Pointer.X, line.xMin - 2f, line.xMax + 2f);

        rig.Release();
        rig.Host.Frame();
        Assert.False(ring.enabled);
        Assert.False(tether.enabled);
    }
}
