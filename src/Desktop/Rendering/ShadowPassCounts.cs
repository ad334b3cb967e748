namespace Chiselwork.Desktop.Rendering;

/// <summary>Running counts of the light's depth passes: how often the kept depth was redrawn, and how much was drawn and copied.</summary>
public struct ShadowPassCounts
{
    public int WholeRedraws, WholeForTheBox, PartRedraws, MovingFrames;
    public long Batches, CastersDrawn, MovingCasters, RedrawnTexels, CopiedTexels;
    /// <summary>Casters drawn with both sides (open meshes, or meshes not looked at); the closed ones lose the side turned away from the light.</summary>
    public long BothSides;
    /// <summary>Moving casters left out: their shadow could not fall where a camera looks, nor on anything in the light's box.</summary>
    public long MovingLeftOut;
    /// <summary>Texels of the working map mended by drawing the still casters there again instead of copying, and those casters.</summary>
    public long MendedTexels, MendingCasters;

    public override readonly string ToString() =>
        $"kept depth redrawn {WholeRedraws} times whole ({WholeForTheBox} for a new light box) and {PartRedraws} in part ({RedrawnTexels / 1e6:F1}M texels), "
        + $"{MovingFrames} frames with moving casters ({(MovingFrames > 0 ? MovingCasters / (double)MovingFrames : 0):F1} a frame, "
        + $"{(MovingFrames > 0 ? CopiedTexels / (double)MovingFrames / 1e3 : 0):F0}k texels copied a frame, "
        + $"{(MovingFrames > 0 ? MendedTexels / (double)MovingFrames / 1e3 : 0):F0}k mended by drawing {(MovingFrames > 0 ? MendingCasters / (double)MovingFrames : 0):F1} still casters again; {MovingLeftOut} moving ones left out), {CastersDrawn} casters drawn in {Batches} draws ({BothSides} of them both sides)";
}
